namespace Stoneleaf.Platform.Devices;

/// <summary>One one-shot vibration as it reaches the device: a length in milliseconds and an amplitude 1..255.</summary>
public readonly record struct HapticRequest(int Milliseconds, int Amplitude)
{
    public const int MinAmplitude = 1;
    public const int MaxAmplitude = 255;

    /// <summary>The request with the amplitude clamped into 1..255 and a negative length raised to 0.</summary>
    public static HapticRequest Clamped(int milliseconds, int amplitude) =>
        new(Math.Max(0, milliseconds), Math.Clamp(amplitude, MinAmplitude, MaxAmplitude));
}
