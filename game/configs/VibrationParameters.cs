namespace Corvale.Quenchway.Configs;

/// <summary>How one kind of vibration is played.</summary>
public record struct VibrationParameters
{
    public const int MaxStrength = 255;

    /// <summary>The preset kind for devices with a haptics engine.</summary>
    public HapticTypes HapticType;

    /// <summary>True: play <see cref="Duration"/> at <see cref="Strength"/>; false: the default short pulse.</summary>
    public bool UseCustom;

    /// <summary>Length of a custom vibration, in milliseconds.</summary>
    public int Duration;

    /// <summary>Amplitude of a custom vibration, 0..255.</summary>
    public int Strength;
}
