using System.ComponentModel;
using System.Diagnostics;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Devices;

/// <summary>Opens https addresses with the desktop's own handler (the default browser or a registered store client).</summary>
/// <remarks>
/// The address is never pasted into a command line: it is validated, then passed as the single argument of the
/// platform's opener (Linux and other Unixes: xdg-open; macOS: open), or, on Windows, as the file of a shell-executed
/// start whose only input is the validated address. The opener is not waited for.
/// </remarks>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts a process; tests replace it to see what would run. The default starts it for real.</param>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null)
    {
        _start = start ?? StartProcess;
    }

    public bool Open(string address)
    {
        if (!WebAddress.TryValidate(address, out var uri))
        {
            return false;
        }

        var info = CreateStartInfo(uri);
        try
        {
            if (_start(info))
            {
                return true;
            }

            EngineLog.Error($"could not open {uri.AbsoluteUri}: {info.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Error($"could not open {uri.AbsoluteUri}: {e.Message}");
        }

        return false;
    }

    /// <summary>How <paramref name="uri"/> is handed to the platform on this operating system.</summary>
    public static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);

        // A shell-executed start may hand the address to a running handler and return no process; that is a success.
        return process is not null || info.UseShellExecute;
    }
}
