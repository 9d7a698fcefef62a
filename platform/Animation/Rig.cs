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
}
