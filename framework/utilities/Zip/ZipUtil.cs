/// <summary>Archive operations kept for callers that expect them; the game ships no archives, so they do nothing.</summary>
public static class ZipUtil
{
    public static void Unzip(string zipFilePath, string location)
    {
    }

    public static void Zip(string zipFileName, params string[] files)
    {
    }

    /// <summary>Always null: nothing is archived.</summary>
    public static string? ZipDirectoryContents(string zipFileName, string directoryPath) => null;
}
