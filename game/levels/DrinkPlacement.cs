namespace Corvale.Quenchway.Levels;

/// <summary>A drink placed along the road, as written in a level file.</summary>
public sealed class DrinkPlacement
{
    /// <summary>Distance along the path from its start, in units.</summary>
    public float? At;

    /// <summary>Sideways offset from the path's centre line: positive to the runner's right.</summary>
    public float Offset;

    /// <summary>The drink's look by name (see <see cref="Corvale.Quenchway.Content.Pieces.DrinkTemplates"/>).</summary>
    public string? Template;

    /// <summary>Need added when the drink is taken, in percent.</summary>
    public float? Percent;
}
