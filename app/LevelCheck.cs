namespace Corvale.Quenchway.App;

/// <summary><c>quenchway levels check [DIR]</c>: checks every level file of a folder.</summary>
internal static class LevelCheck
{
    public static int Run(string? directory, TextWriter output, TextWriter error)
    {
        error.WriteLine("quenchway: levels check is not available yet");
        return 1;
    }
}
