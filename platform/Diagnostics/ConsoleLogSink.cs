namespace Stoneleaf.Platform.Diagnostics;

/// <summary>Writes log lines to standard error (so a report on standard output stays clean).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, object? context)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + LogText.Plain(message));
    }
}
