using Corvale.Quenchway.Levels;

namespace Corvale.Quenchway.Autoplay;

/// <summary>A gate pair as the round planner sees it: where it stands along the path, its two gates' offsets to the runner's right, their reliefs, and how far ahead its toilet stands.</summary>
public readonly record struct PlannedGate(float Distance, float LeftOffset, float RightOffset, float LeftPercent, float RightPercent, float ToiletAhead = GatePairPlacement.DefaultToiletAhead)
{
    public float Offset(GateSide side) => side == GateSide.Left ? LeftOffset : RightOffset;

    public float Percent(GateSide side) => side == GateSide.Left ? LeftPercent : RightPercent;
}
