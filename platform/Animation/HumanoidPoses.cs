using System.Numerics;

namespace Stoneleaf.Platform.Animation;

/// <summary>
/// Ready-made motions for the humanoid rig (bones at rest hang straight: legs and arms down, spine up). Angles follow the
/// engine's axes: a negative X rotation swings a limb forward, a positive one bends a knee back; a positive X bends the spine
/// forward. Each motion completes one cycle per normalised time unit.
/// </summary>
public static class HumanoidPoses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Standing, breathing, a slight sway.</summary>
    public static IStatePose Idle { get; } = new StatePose("Idle", static (t, p) =>
    {
        var s = MathF.Sin(t * Tau);
        p.Set(HumanBone.Chest, 2f * s);
        p.Set(HumanBone.Head, -1.5f * s, 3f * MathF.Sin(t * Tau * 0.5f));
        p.Set(HumanBone.ArmL, 0f, 0f, -6f - s);
        p.Set(HumanBone.ArmR, 0f, 0f, 6f + s);
        p.Set(HumanBone.ForearmL, -8f);
        p.Set(HumanBone.ForearmR, -8f);
        p.HipsOffset = new Vector3(0f, 0.005f * s, 0f);
    });

    /// <summary>Walking style 1: a relaxed jog with swinging arms.</summary>
    public static IStatePose Jog { get; } = new StatePose("Jog", static (t, p) =>
    {
        var s = MathF.Sin(t * Tau);
        p.Set(HumanBone.Spine, 8f);
        p.Set(HumanBone.ThighL, -32f * s);
        p.Set(HumanBone.ThighR, 32f * s);
        p.Set(HumanBone.ShinL, 45f * MathF.Max(0f, -MathF.Cos(t * Tau)) + 10f);
        p.Set(HumanBone.ShinR, 45f * MathF.Max(0f, MathF.Cos(t * Tau)) + 10f);
        p.Set(HumanBone.ArmL, 35f * s, 0f, -8f);
        p.Set(HumanBone.ArmR, -35f * s, 0f, 8f);
        p.Set(HumanBone.ForearmL, -70f);
        p.Set(HumanBone.ForearmR, -70f);
        p.Set(HumanBone.Hips, 0f, 6f * s);
        p.HipsOffset = new Vector3(0f, 0.04f * MathF.Abs(MathF.Sin(t * Tau)), 0f);
    });

    /// <summary>Walking style 2: tight knees, quick short steps, both hands pressed to the belly.</summary>
    public static IStatePose TightSteps { get; } = new StatePose("TightSteps", static (t, p) =>
    {
        var s = MathF.Sin(t * Tau);
        p.Set(HumanBone.Spine, 12f);
        p.Set(HumanBone.ThighL, -14f * s - 6f, 0f, 6f);
        p.Set(HumanBone.ThighR, 14f * s - 6f, 0f, -6f);
        p.Set(HumanBone.ShinL, 18f + (10f * MathF.Max(0f, -s)));
        p.Set(HumanBone.ShinR, 18f + (10f * MathF.Max(0f, s)));
        p.Set(HumanBone.ArmL, -25f, 0f, 18f);
        p.Set(HumanBone.ArmR, -25f, 0f, -18f);
        p.Set(HumanBone.ForearmL, -95f, 0f, 25f);
        p.Set(HumanBone.ForearmR, -95f, 0f, -25f);
        p.Set(HumanBone.Hips, 0f, 8f * s, 4f * s);
        p.Set(HumanBone.Head, -6f);
        p.HipsOffset = new Vector3(0f, -0.04f + (0.015f * MathF.Abs(s)), 0f);
    });

    /// <summary>
    /// Walking style 3: bent well forward, legs pressed together, hopping in despair. Seen from behind and above, a
    /// bend up to the camera's own tilt hardly shows, so the bend is deep (about 75 degrees), the elbows stick out and the hips waddle.
    /// </summary>
    public static IStatePose DesperateHop { get; } = new StatePose("DesperateHop", static (t, p) =>
    {
        var hop = MathF.Abs(MathF.Sin(t * Tau));
        var waddle = MathF.Sin(t * Tau * 0.5f);
        p.Set(HumanBone.Spine, 45f, 0f, 6f * waddle);
        p.Set(HumanBone.Chest, 30f);
        p.Set(HumanBone.Head, -60f, 10f * waddle);
        p.Set(HumanBone.Hips, 0f, 0f, -8f * waddle);
        p.Set(HumanBone.ThighL, -30f - (15f * hop), 0f, 4f);
        p.Set(HumanBone.ThighR, -30f - (15f * hop), 0f, -4f);
        p.Set(HumanBone.ShinL, 50f + (20f * hop));
        p.Set(HumanBone.ShinR, 50f + (20f * hop));
        p.Set(HumanBone.ArmL, -20f, 0f, -28f);
        p.Set(HumanBone.ArmR, -20f, 0f, 28f);
        p.Set(HumanBone.ForearmL, -80f, 0f, 40f);
        p.Set(HumanBone.ForearmR, -80f, 0f, -40f);
        p.HipsOffset = new Vector3(0f, -0.12f + (0.16f * hop), 0f);
    });

    /// <summary>Seated with thighs level and hands on the knees.</summary>
    public static IStatePose Sitting { get; } = new StatePose("Sitting", static (t, p) =>
    {
        var s = MathF.Sin(t * Tau);
        p.Set(HumanBone.ThighL, -90f, 0f, -4f);
        p.Set(HumanBone.ThighR, -90f, 0f, 4f);
        p.Set(HumanBone.ShinL, 90f);
        p.Set(HumanBone.ShinR, 90f);
        p.Set(HumanBone.Spine, 6f + s);
        p.Set(HumanBone.ArmL, -40f, 0f, -4f);
        p.Set(HumanBone.ArmR, -40f, 0f, 4f);
        p.Set(HumanBone.ForearmL, -30f);
        p.Set(HumanBone.ForearmR, -30f);
        p.Set(HumanBone.Head, 3f * s);
        p.HipsOffset = new Vector3(0f, -0.42f, 0f);
    });

    /// <summary>Victory: arms up, bouncing and twisting.</summary>
    public static IStatePose Victory { get; } = new StatePose("Victory", static (t, p) =>
    {
        var s = MathF.Sin(t * Tau);
        var bounce = MathF.Abs(MathF.Sin(t * Tau * 2f));
        p.Set(HumanBone.ArmL, 0f, 0f, -150f - (20f * s));
        p.Set(HumanBone.ArmR, 0f, 0f, 150f - (20f * s));
        p.Set(HumanBone.ForearmL, 0f, 0f, -20f * bounce);
        p.Set(HumanBone.ForearmR, 0f, 0f, 20f * bounce);
        p.Set(HumanBone.Hips, 0f, 18f * s);
        p.Set(HumanBone.Spine, -5f, -8f * s);
        p.Set(HumanBone.Head, -10f, 0f, 10f * s);
        p.Set(HumanBone.ShinL, 20f * bounce);
        p.Set(HumanBone.ShinR, 20f * bounce);
        p.Set(HumanBone.ThighL, -10f * bounce);
        p.Set(HumanBone.ThighR, -10f * bounce);
        p.HipsOffset = new Vector3(0f, 0.08f * bounce, 0f);
    });

    /// <summary>Defeat: slumped shoulders, head down, a slow sigh.</summary>
    public static IStatePose Defeat { get; } = new StatePose("Defeat", static (t, p) =>
    {
        var s = MathF.Sin(t * Tau);
        p.Set(HumanBone.Spine, 18f + (2f * s));
        p.Set(HumanBone.Chest, 8f);
        p.Set(HumanBone.Head, 32f, 8f * MathF.Sin(t * Tau * 0.5f));
        p.Set(HumanBone.ArmL, 10f, 0f, 3f);
        p.Set(HumanBone.ArmR, 10f, 0f, -3f);
        p.Set(HumanBone.ShinL, 8f);
        p.Set(HumanBone.ShinR, 8f);
        p.HipsOffset = new Vector3(0f, -0.04f, 0f);
    });
}
