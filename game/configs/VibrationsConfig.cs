namespace Corvale.Quenchway.Configs;

/// <summary>The haptic feedback of every vibration kind, authored in content/config/VibrationsConfig.json.</summary>
public sealed class VibrationsConfig
{
    public VibrationsDictionary Vibrations = new();
}
