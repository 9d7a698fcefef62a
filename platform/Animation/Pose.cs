using System.Numerics;

namespace Stoneleaf.Platform.Animation;

/// <summary>One frame of a humanoid pose: a local rotation per bone (relative to the rig's rest pose) and an offset of the hips.</summary>
public sealed class Pose
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    private readonly Quaternion[] _rotations = new Quaternion[BoneCount];

    public Pose()
    {
        Reset();
    }

    /// <summary>Hips translation from their rest position, in the rig root's local space.</summary>
    public Vector3 HipsOffset { get; set; }

    public Quaternion this[HumanBone bone]
    {
        get => _rotations[(int)bone];
        set => _rotations[(int)bone] = value;
    }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone from Euler degrees (Z, then X, then Y, as transforms do).</summary>
    public void Set(HumanBone bone, float x, float y = 0f, float z = 0f) => _rotations[(int)bone] = Core.Rotations.Euler(new Vector3(x, y, z));

    /// <summary>Blends towards <paramref name="other"/> by <paramref name="weight"/> (0 keeps this pose, 1 takes the other).</summary>
    public void BlendTowards(Pose other, float weight)
    {
        ArgumentNullException.ThrowIfNull(other);
        var w = Math.Clamp(weight, 0f, 1f);
        for (var i = 0; i < BoneCount; i++)
        {
            _rotations[i] = Quaternion.Slerp(_rotations[i], other._rotations[i], w);
        }

        HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, w);
    }
}
