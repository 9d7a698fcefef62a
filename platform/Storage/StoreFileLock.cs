namespace Stoneleaf.Platform.Storage;

/// <summary>
/// An exclusive lock file held open for a store's lifetime, so that two running copies of the game
/// never write the same store. The operating system drops the lock when the process ends, even when it is killed.
/// </summary>
internal sealed class StoreFileLock : IDisposable
{
    // Windows reports a file opened elsewhere as a sharing or lock violation; on Unix the code is the errno of the
    // refused lock, EWOULDBLOCK, whose number differs between Linux and the BSD family.
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;
    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;

    private readonly FileStream _stream;

    private StoreFileLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock, or returns null with <paramref name="heldElsewhere"/> set when another instance has it.</summary>
    public static StoreFileLock? TryAcquire(string lockPath, out bool heldElsewhere, out string? error)
    {
        heldElsewhere = false;
        error = null;
        try
        {
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new StoreFileLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e.HResult))
        {
            heldElsewhere = true;
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }

        return null;
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsHeldElsewhere(int result)
    {
        if (OperatingSystem.IsWindows())
        {
            return (result & 0xFFFF) is WindowsSharingViolation or WindowsLockViolation;
        }

        return result == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);
    }
}
