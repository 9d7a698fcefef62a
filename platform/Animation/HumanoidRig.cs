using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Animation;

/// <summary>Builds the bare bone hierarchy of the humanoid rig (empty objects named after <see cref="HumanBone"/>) to hang body parts on.</summary>
public static class HumanoidRig
{
    private static readonly (HumanBone Bone, HumanBone? Parent, Vector3 Offset)[] Layout =
    [
        (HumanBone.Hips, null, new Vector3(0f, 0.95f, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.1f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new Vector3(0f, 0.22f, 0f)),
        (HumanBone.Neck, HumanBone.Chest, new Vector3(0f, 0.22f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new Vector3(0f, 0.1f, 0f)),
        (HumanBone.ArmL, HumanBone.Chest, new Vector3(-0.2f, 0.18f, 0f)),
        (HumanBone.ForearmL, HumanBone.ArmL, new Vector3(0f, -0.28f, 0f)),
        (HumanBone.HandL, HumanBone.ForearmL, new Vector3(0f, -0.25f, 0f)),
        (HumanBone.ArmR, HumanBone.Chest, new Vector3(0.2f, 0.18f, 0f)),
        (HumanBone.ForearmR, HumanBone.ArmR, new Vector3(0f, -0.28f, 0f)),
        (HumanBone.HandR, HumanBone.ForearmR, new Vector3(0f, -0.25f, 0f)),
        (HumanBone.ThighL, HumanBone.Hips, new Vector3(-0.1f, -0.05f, 0f)),
        (HumanBone.ShinL, HumanBone.ThighL, new Vector3(0f, -0.43f, 0f)),
        (HumanBone.FootL, HumanBone.ShinL, new Vector3(0f, -0.42f, 0.05f)),
        (HumanBone.ThighR, HumanBone.Hips, new Vector3(0.1f, -0.05f, 0f)),
        (HumanBone.ShinR, HumanBone.ThighR, new Vector3(0f, -0.43f, 0f)),
        (HumanBone.FootR, HumanBone.ShinR, new Vector3(0f, -0.42f, 0.05f)),
    ];

    /// <summary>
    /// Adds the skeleton under <paramref name="root"/> (feet at the root's origin, facing +Z), scaled to
    /// <paramref name="height"/> (1.8 by default), and returns the rig bound to it.
    /// </summary>
    public static Rig Build(SceneObject root, float height = 1.8f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var scale = height / 1.8f;
        var bones = new Transform[Pose.BoneCount];
        var rig = new Rig();
        foreach (var (bone, parent, offset) in Layout)
        {
            var o = new SceneObject(bone.ToString());
            var t = o.Transform;
            t.SetParent(parent is { } p ? bones[(int)p] : root.Transform, keepWorldPose: false);
            t.LocalPosition = offset * scale;
            bones[(int)bone] = t;
            rig.Bind(bone, t);
        }

        return rig;
    }
}
