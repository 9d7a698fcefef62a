using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Devices;

/// <summary>The haptics of a desktop or headless run: there is no motor, so every request is recorded (and logged when asked).</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticRequest> _requests = [];

    /// <param name="logRequests">Log each request at info level; hosts pass the development-build flag.</param>
    public RecordingHaptics(bool logRequests = false)
    {
        LogRequests = logRequests;
    }

    public bool LogRequests { get; set; }

    /// <summary>Every request so far, clamped, oldest first.</summary>
    public IReadOnlyList<HapticRequest> Requests => _requests;

    public void Vibrate(int milliseconds, int amplitude)
    {
        var request = HapticRequest.Clamped(milliseconds, amplitude);
        _requests.Add(request);
        if (LogRequests)
        {
            EngineLog.Info($"vibrate {request.Milliseconds} ms at amplitude {request.Amplitude}");
        }
    }

    public void Clear() => _requests.Clear();
}
