using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Animation;

/// <summary>Binds humanoid bones to transforms and writes poses onto them on top of their rest pose.</summary>
public sealed class Rig
{
    private readonly Transform?[] _bones = new Transform?[Pose.BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[Pose.BoneCount];
    private Vector3 _hipsRest;

    public Transform? this[HumanBone bone] => _bones[(int)bone];

    /// <summary>Finds bones by name anywhere under <paramref name="root"/> (missing bones are simply not driven).</summary>
    public static Rig FromHierarchy(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rig = new Rig();
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            if (FindDeep(root, bone.ToString()) is { } t)
            {
                rig.Bind(bone, t);
            }
        }

        return rig;
    }

    /// <summary>Drives <paramref name="transform"/> as <paramref name="bone"/>; its current local pose becomes the rest pose.</summary>
    public void Bind(HumanBone bone, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _bones[(int)bone] = transform;
        _restRotations[(int)bone] = transform.LocalRotation;
        if (bone == HumanBone.Hips)
        {
            _hipsRest = transform.LocalPosition;
        }
    }

    public void Apply(Pose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        for (var i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t is null)
            {
                continue;
            }

            if (i == (int)HumanBone.Hips)
            {
                t.SetLocalPositionAndRotation(_hipsRest + pose.HipsOffset, _restRotations[i] * pose[HumanBone.Hips]);
            }
            else
            {
                t.LocalRotation = _restRotations[i] * pose[(HumanBone)i];
            }
        }
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindDeep(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
