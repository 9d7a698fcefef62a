namespace Corvale.Quenchway.Levels;

/// <summary>One gate of a gate pair in a level file: how much the toilet it produces lowers the need, and which toilet.</summary>
public sealed class GateChoice
{
    /// <summary>Need removed by the toilet this gate produces, in percent.</summary>
    public int? Percent;

    /// <summary>The toilet template by name (see <see cref="Corvale.Quenchway.Content.Pieces.ToiletTemplates"/>).</summary>
    public string? Toilet;
}
