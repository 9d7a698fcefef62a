namespace Corvale.Quenchway.Levels;

/// <summary>The finish run-out of a level file: the pads laid from the end of the path, in order.</summary>
public sealed class FinishPlacement
{
    public const float DefaultPadLength = 2f;

    /// <summary>The pads' multipliers, from the first pad crossed to the last.</summary>
    public List<int>? Pads;

    /// <summary>Length of each pad along the run-out, in units.</summary>
    public float PadLength = DefaultPadLength;
}
