using System.Runtime.InteropServices;

namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>Keeps native libraries' own lines off standard error while they start (the sound system's probing of devices).</summary>
/// <remarks>
/// On Unix standard error is pointed at /dev/null for the call and put back after it; elsewhere the call just runs.
/// Our own line about the outcome (for example "no audio device could be opened") is written after it.
/// </remarks>
public static partial class NativeErrorOutput
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs <paramref name="action"/> with the process's standard error silenced.</summary>
    public static void Silenced(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            action();
            return;
        }

        Console.Error.Flush();
        var saved = Dup(StandardError);
        var sink = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (sink < 0 || Dup2(sink, StandardError) < 0)
        {
            Close(sink);
            Close(saved);
            action();
            return;
        }

        try
        {
            action();
        }
        finally
        {
            _ = Dup2(saved, StandardError);
            Close(saved);
            Close(sink);
        }
    }

    private static void Close(int fd)
    {
        if (fd >= 0)
        {
            _ = CloseFd(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFd(int fd);
}
