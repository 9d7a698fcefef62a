using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stoneleaf.Platform.Diagnostics;

/// <summary>
/// A file opened for appending in the operating system's sense: every <see cref="Write"/> lands at the end of the file
/// as it is at that moment, whoever else writes it, so lines written one call each never overwrite or tear each other.
/// </summary>
/// <remarks>
/// A <see cref="FileStream"/> opened with <see cref="FileMode.Append"/> only seeks to the end once and then writes at
/// its own position, so two processes overwrite each other's lines; on Unix the file is therefore opened with
/// O_APPEND and written with write(2). Elsewhere a stream seeks to the end before each write (one writer at a time).
/// </remarks>
public sealed partial class AppendOnlyFile : IDisposable
{
    private const int LinuxWriteOnly = 0x1;
    private const int LinuxCreate = 0x40;
    private const int LinuxAppend = 0x400;
    private const int LinuxCloseOnExec = 0x80000;
    private const int BsdWriteOnly = 0x1;
    private const int BsdCreate = 0x200;
    private const int BsdAppend = 0x8;
    private const int BsdCloseOnExec = 0x1000000;
    private const int Permissions = 0x1A4; // rw-r--r--
    private const int Interrupted = 4;

    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _stream;

    /// <exception cref="IOException">The file cannot be opened (a missing folder, no permission, a folder in its place).</exception>
    public AppendOnlyFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            var flags = OperatingSystem.IsLinux()
                ? LinuxWriteOnly | LinuxCreate | LinuxAppend | LinuxCloseOnExec
                : BsdWriteOnly | BsdCreate | BsdAppend | BsdCloseOnExec;
            var fd = Open(path, flags, Permissions);
            if (fd < 0)
            {
                throw Failure("open");
            }

            _handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        else
        {
            _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
    }

    public string Path { get; }

    /// <summary>Appends <paramref name="bytes"/> in one write (more only if the system takes part of it, as on a full disk).</summary>
    /// <exception cref="IOException">The write failed (a full disk, a read-only file system).</exception>
    public unsafe void Write(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Seek(0, SeekOrigin.End);
            _stream.Write(bytes);
            return;
        }

        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = WriteBytes(_handle!, start + done, (nuint)(bytes.Length - done));
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted)
                    {
                        continue;
                    }

                    throw Failure("write");
                }

                done += (int)written;
            }
        }
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _stream?.Dispose();
    }

    private IOException Failure(string call)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call} {Path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteBytes(SafeFileHandle fd, byte* buffer, nuint count);
}
