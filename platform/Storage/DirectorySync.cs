using System.Runtime.InteropServices;

namespace Stoneleaf.Platform.Storage;

/// <summary>
/// Flushes a folder's entry list to the disk so that a rename inside it survives a power cut.
/// Only Unix-like systems allow (and need) this; elsewhere it does nothing.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    private static bool _unavailable;

    /// <summary>Returns false with a reason when the folder could not be synced; the caller decides how loudly to say so.</summary>
    public static bool TrySync(string directory, out string? error)
    {
        error = null;
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return true;
        }

        try
        {
            var fd = Open(directory, ReadOnly);
            if (fd < 0)
            {
                error = $"open failed (errno {Marshal.GetLastPInvokeError()})";
                return false;
            }

            try
            {
                if (Fsync(fd) != 0)
                {
                    error = $"fsync failed (errno {Marshal.GetLastPInvokeError()})";
                    return false;
                }
            }
            finally
            {
                _ = Close(fd);
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: the renames are still atomic, just not forced to the disk.
            _unavailable = true;
            error = $"the C library is not available ({e.Message})";
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
