namespace Stoneleaf.Platform.Animation;

/// <summary>The bones of the procedural humanoid rig; a bone's scene object is named exactly like its member ("ArmL").</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    ArmL,
    ForearmL,
    HandL,
    ArmR,
    ForearmR,
    HandR,
    ThighL,
    ShinL,
    FootL,
    ThighR,
    ShinR,
    FootR,
}
