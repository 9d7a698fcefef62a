/*
 * Checks the upper limits of a level file, while the lower limits and missing values are checked
 * by the other validation methods. Validate calls ValidateBounds after ValidateRoad and before it
 * builds the layout, so that oversized input is refused before points are laid out for real. Each
 * breach is added to the ContentValidation and checking goes on, so one run can report many. The
 * returned flag covers only what shapes the road: width, start, heading and segments. Drinks,
 * gates and the finish are reported without clearing it.
 */
using System.Numerics;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Levels;

/// <summary>The sane authored bounds of a level file: sizes and counts past which a level is a mistake, not a design.</summary>
public sealed partial class LevelFile
{
    /// <summary>
    /// Also limits how far a drink may stand to either side of the path.
    /// </summary>
    public const float MaxWidth = 40f;
    public const float MaxStraight = 1000f;
    public const float MaxRadius = 500f;
    public const float MaxRise = 100f;
    public const float MaxCoordinate = 10000f;
    public const float MaxHeading = 360f;
    /// <summary>
    /// Applies to the whole road, measured in straight lines between its path points.
    /// </summary>
    public const float MaxRoadLength = 5000f;
    public const float MaxPadLength = 50f;
    public const float MaxPercent = 1000f;
    public const int MaxSegments = 500;
    public const int MaxPointsPerSegment = 1000;
    /// <summary>
    /// Limits the drinks and the gate pairs, each list on its own; road segments have MaxSegments.
    /// </summary>
    public const int MaxPieces = 1000;
    public const int MaxPads = 100;

    /// <summary>Reports every value outside its bound; false when the road itself cannot be laid out safely.</summary>
    /// <param name="roadIsWellFormed">Whether every segment is well formed, so that the road's length can be measured.</param>
    private bool ValidateBounds(ContentValidation validation, bool roadIsWellFormed)
    {
        var ok = true;
        if (Width > MaxWidth)
        {
            validation.Error("width", $"expected a road width of at most {F(MaxWidth)}, got {F(Width)}");
            ok = false;
        }

        // The &= operator does not short-circuit, so the later checks still run and report after a
        // failure.
        ok &= WithinCoordinates(validation, "start", Start);
        if (MathF.Abs(Heading) > MaxHeading)
        {
            validation.Error("heading", $"expected a heading from {F(-MaxHeading)} to {F(MaxHeading)} degrees, got {F(Heading)}");
            ok = false;
        }

        ok &= RoadWithinBounds(validation, roadIsWellFormed);
        // The results of these counts are dropped on purpose of the flag's meaning: too many
        // drinks or gates do not stop the road from being laid out.
        Count(validation, "drinks", Drinks.Count, MaxPieces);
        Count(validation, "gates", Gates.Count, MaxPieces);
        for (var i = 0; i < Drinks.Count; i++)
        {
            // A null entry is skipped here because ValidateDrink reports it.
            if (Drinks[i] is not { } drink)
            {
                continue;
            }

            if (MathF.Abs(drink.Offset) > MaxWidth)
            {
                validation.Error($"drinks[{i}].offset", $"expected an offset from {F(-MaxWidth)} to {F(MaxWidth)}, got {F(drink.Offset)}");
            }

            // Comparing a null percentage gives false, so a missing one passes here and is
            // reported by ValidateDrink.
            if (drink.Percent > MaxPercent)
            {
                validation.Error($"drinks[{i}].percent", $"expected a percentage of at most {F(MaxPercent)}, got {F(drink.Percent.Value)}");
            }
        }

        for (var i = 0; i < Gates.Count; i++)
        {
            // A null pair or a null side yields a null choice, which passes the comparison below;
            // ValidateGates reports those.
            foreach (var (side, choice) in new[] { ("left", Gates[i]?.Left), ("right", Gates[i]?.Right) })
            {
                if (choice?.Percent > MaxPercent)
                {
                    validation.Error($"gates[{i}].{side}.percent", $"expected a percentage of at most {F(MaxPercent)}, got {choice.Percent}");
                }
            }
        }

        if (Finish is { } finish)
        {
            Count(validation, "finish.pads", finish.Pads?.Count ?? 0, MaxPads);
            if (finish.PadLength > MaxPadLength)
            {
                validation.Error("finish.padLength", $"expected a length of at most {F(MaxPadLength)}, got {F(finish.PadLength)}");
            }
        }

        return ok;
    }

    private bool RoadWithinBounds(ContentValidation validation, bool measure)
    {
        // ValidateRoad has already reported a missing road, so no second error is added.
        if (Road is not { } road)
        {
            return true;
        }

        var ok = Count(validation, "road", road.Count, MaxSegments);
        for (var i = 0; i < road.Count; i++)
        {
            if (road[i] is not { } segment)
            {
                continue;
            }

            var path = $"road[{i}]";
            ok &= AtMost(validation, path + ".straight", segment.Straight, MaxStraight, "a length");
            // The radius only matters for a turn; for other kinds null is passed, which AtMost
            // accepts.
            ok &= AtMost(validation, path + ".radius", segment.Turn is null ? null : segment.Radius, MaxRadius, "a radius");
            ok &= AtMost(validation, path + ".width", segment.Width, MaxWidth, "a road width");
            if (MathF.Abs(segment.Rise) > MaxRise)
            {
                validation.Error(path + ".rise", $"expected a rise from {F(-MaxRise)} to {F(MaxRise)}, got {F(segment.Rise)}");
                ok = false;
            }

            if (segment.Points is { } points)
            {
                ok &= Count(validation, path + ".points", points.Count, MaxPointsPerSegment);
                // Stops at the limit, so a list of 1500 points gives one count error and has only
                // its first 1000 points checked.
                for (var p = 0; p < points.Count && p < MaxPointsPerSegment; p++)
                {
                    ok &= WithinCoordinates(validation, $"{path}.points[{p}]", points[p]);
                }
            }
        }

        // Only measured once every segment is in bounds, so laying out the points is itself bounded.
        if (ok && measure && LevelLayout.PolylineLength(this) is var length && !(length <= MaxRoadLength))
        {
            validation.Error("road", $"expected a road of at most {F(MaxRoadLength)} units, got {F(length)}");
            ok = false;
        }

        return ok;
    }

    /// <summary>
    /// A null value compares as false and passes, which lets optional segment values be handed in
    /// directly.
    /// </summary>
    private static bool AtMost(ContentValidation validation, string path, float? value, float max, string what)
    {
        if (value > max)
        {
            validation.Error(path, $"expected {what} of at most {F(max)}, got {F(value.Value)}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// The limit itself is allowed: 500 segments pass and 501 fail.
    /// </summary>
    private static bool Count(ContentValidation validation, string path, int count, int max)
    {
        if (count > max)
        {
            validation.Error(path, $"expected at most {max} entries, got {count}");
            return false;
        }

        return true;
    }

    private static bool WithinCoordinates(ContentValidation validation, string path, Vector3 point)
    {
        // Written as what must hold, so a coordinate that is not a number fails as well as one
        // that is too large.
        if (MathF.Abs(point.X) <= MaxCoordinate && MathF.Abs(point.Y) <= MaxCoordinate && MathF.Abs(point.Z) <= MaxCoordinate)
        {
            return true;
        }

        validation.Error(path, $"expected coordinates from {F(-MaxCoordinate)} to {F(MaxCoordinate)}, got ({F(point.X)}, {F(point.Y)}, {F(point.Z)})");
        return false;
    }
}
