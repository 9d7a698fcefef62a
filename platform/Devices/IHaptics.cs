namespace Stoneleaf.Platform.Devices;

/// <summary>The device's vibration motor.</summary>
public interface IHaptics
{
    /// <summary>Vibrates once for <paramref name="milliseconds"/> at <paramref name="amplitude"/>, clamped into 1..255.</summary>
    void Vibrate(int milliseconds, int amplitude);
}
