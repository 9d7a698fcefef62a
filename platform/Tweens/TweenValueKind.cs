namespace Stoneleaf.Platform.Tweens;

/// <summary>What a value tween interpolates, and so which getter and setter it holds.</summary>
internal enum TweenValueKind
{
    Float,
    Vector2,
    Vector3,
    Quaternion,
    Color,

    /// <summary>Euler angles in degrees, interpolated numerically so a turn past 360 degrees is kept.</summary>
    EulerAngles,
}
