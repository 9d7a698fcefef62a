namespace Corvale.Quenchway.Configs;

/// <summary>The preset feedback kinds of devices with a haptics engine; authored per vibration, not yet used by playback.</summary>
public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}
