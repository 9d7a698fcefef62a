/*
 * Holds the data of one level and checks it before anything is built from it. Validate runs the
 * road checks first, then the bounds, and only if both pass does it build the Layout. The drinks
 * and gates come after, because their distances are judged against the layout's length. Errors are
 * collected in the ContentValidation with the path of the faulty value, and checking continues so
 * that one run shows as much as possible. When the road fails, Layout stays null and checks that
 * need its length are skipped, which avoids follow-on errors.
 */
using System.Globalization;
using System.Numerics;
using Corvale.Quenchway.Content.Pieces;
using Corvale.Quenchway.DataContainers;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Levels;

/// <summary>A level as written in content/levels/*.json: the road as segments, and the drinks, gate pairs and finish placed along it.</summary>
/// <remarks>The file format is described for level designers in content/levels/README.md.</remarks>
public sealed partial class LevelFile : IContentValidation
{
    public const float DefaultWidth = 6f;
    /// <summary>
    /// Holds for the level's width and for a segment's own width alike.
    /// </summary>
    public const float MinWidth = 1f;

    /// <summary>Room kept free past a toilet before the next gate pair: the stall's half depth and a step to leave it.</summary>
    public const float GatePairClearance = 2f;

    /// <summary>A name shown to people; the file name when left out.</summary>
    public string? Name;

    /// <summary>A line for designers about what the level asks of the player; not shown in the game.</summary>
    public string? About;

    /// <summary>Road width wherever a segment does not give its own.</summary>
    public float Width = DefaultWidth;

    /// <summary>Where the road begins, in level space.</summary>
    public Vector3 Start;

    /// <summary>The direction the road starts in, in degrees about the vertical axis: 0 runs along +Z, 90 along +X.</summary>
    public float Heading;

    /// <summary>
    /// Order matters: a straight or turn continues from the end and heading of the segment before
    /// it, while points are positions in level space. A first segment made of points does not use
    /// Start as a path point.
    /// </summary>
    public List<RoadSegment>? Road;

    public List<DrinkPlacement> Drinks = [];

    /// <summary>
    /// The list need not be sorted by distance; the overlap check compares every pair with every
    /// other.
    /// </summary>
    public List<GatePairPlacement> Gates = [];

    public FinishPlacement? Finish;

    /// <summary>The coins a win earns at x1; the multiplier reached multiplies it.</summary>
    public int Reward = Core.RoundReward.DefaultReward;

    /// <summary>The geometry of the road, once the file has been checked.</summary>
    internal LevelLayout? Layout { get; private set; }

    /// <summary>
    /// Sets Layout as a side effect, so it has to run before Layout is read.
    /// </summary>
    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        // The negated comparison also catches a width that is not a number, which a plain "less
        // than" would let through.
        if (!(Width >= MinWidth))
        {
            validation.Error(nameof(Width).ToLowerInvariant(), $"expected a road width of at least {F(MinWidth)}, got {F(Width)}");
        }

        if (Reward < 0 || Reward > Core.RoundReward.MaxReward)
        {
            validation.Error(nameof(Reward).ToLowerInvariant(), $"expected a reward of 0 to {Core.RoundReward.MaxReward} coins, got {Reward}");
        }

        // Out-of-bounds values are caught before the road is laid out, so a level that passes builds in bounded time and memory.
        var roadOk = ValidateRoad(validation);
        // The bounds are checked even when the road is malformed; the flag passed in then only
        // holds back measuring the length.
        roadOk &= ValidateBounds(validation, roadOk);
        ValidateFinish(validation);
        // Building reads every segment without null checks, so it must wait for a well-formed
        // road.
        Layout = roadOk ? LevelLayout.Build(this) : null;
        if (Layout is { } laid && !float.IsFinite(laid.Length))
        {
            validation.Error("road", $"expected a road of finite length, got {F(laid.Length)}");
            Layout = null;
            // Clearing the flag keeps the next check from adding a second, misleading error about
            // path points.
            roadOk = false;
        }

        // A sound road without a layout means Build refused it: it has fewer than two points, or
        // two neighbouring points closer than 0.001.
        if (roadOk && Layout is null)
        {
            validation.Error("road", $"expected at least two different path points, got {CountPoints()}");
        }

        // Null when there is no layout; the item checks then test only what does not depend on the
        // length.
        var length = Layout?.Length;
        for (var i = 0; i < Drinks.Count; i++)
        {
            ValidateDrink(validation, $"drinks[{i}]", Drinks[i], length);
        }

        for (var i = 0; i < Gates.Count; i++)
        {
            ValidateGates(validation, $"gates[{i}]", Gates[i], length);
        }

        ValidateToiletsBeforeFinish(validation);
        ValidateGatePairsApart(validation);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine: 2.5 prints as 2.5 and
    /// 0.12345 as 0.123.
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static void ValidateDistance(ContentValidation validation, string path, float? at, float? length)
    {
        if (at is not { } distance)
        {
            validation.Error(path, "expected a distance along the path (\"at\")");
            return;
        }

        if (length is not { } l)
        {
            return;
        }

        // On a path of 100 with a finish reach of, say, 5, a distance of 95 passes and 95.1 fails.
        // If the path is shorter than the reach, this is negative and no distance passes.
        var last = l - LevelData.FinishReachDistance;
        if (!(distance >= 0) || distance > last)
        {
            validation.Error(path + ".at", $"expected a distance from 0 to {F(last)} (the path is {F(l)} long and its last {F(LevelData.FinishReachDistance)} start the finish), got {F(distance)}");
        }
    }

    private static void ValidateDrink(ContentValidation validation, string path, DrinkPlacement? drink, float? length)
    {
        if (drink is null)
        {
            validation.Error(path, "expected a drink object, got null");
            return;
        }

        ValidateDistance(validation, path, drink.At, length);
        // A missing value is reported on the object and a wrong one on the field itself; the
        // template name below follows the same rule.
        if (drink.Percent is not { } percent)
        {
            validation.Error(path, "expected a percentage (\"percent\")");
        }
        else if (!(percent >= 0))
        {
            validation.Error(path + ".percent", $"expected a percentage of 0 or more, got {F(percent)}");
        }

        if (string.IsNullOrWhiteSpace(drink.Template))
        {
            validation.Error(path, $"expected a drink template name (\"template\"), one of: {string.Join(", ", DrinkTemplates.Names)}");
        }
        else if (!DrinkTemplates.IsKnown(drink.Template))
        {
            validation.Error(path + ".template", $"unknown drink template '{drink.Template}'; expected one of: {string.Join(", ", DrinkTemplates.Names)}");
        }
    }

    private static void ValidateGates(ContentValidation validation, string path, GatePairPlacement? gates, float? length)
    {
        if (gates is null)
        {
            validation.Error(path, "expected a gate pair object, got null");
            return;
        }

        ValidateDistance(validation, path, gates.At, length);
        // At most one of these three errors is given, from the plainest to the finest. On a path
        // of 100 with a reach of 5 and a pair at 80, a toilet 25 ahead is past the end, 17 ahead
        // is in the finish stretch at 97, and 15 ahead passes.
        if (!(gates.ToiletAhead > 0))
        {
            validation.Error(path + ".toiletAhead", $"expected a distance above 0, got {F(gates.ToiletAhead)}");
        }
        else if (gates.At is { } at && length is { } l && at + gates.ToiletAhead > l)
        {
            validation.Error(path + ".toiletAhead", $"expected the toilet to stand on the path: at + toiletAhead = {F(at + gates.ToiletAhead)} is past its end at {F(l)}");
        }
        else if (gates.At is { } before && length is { } total && before + gates.ToiletAhead > total - LevelData.FinishReachDistance)
        {
            validation.Error(path + ".toiletAhead", $"expected the toilet to stand before the finish: at + toiletAhead = {F(before + gates.ToiletAhead)} is within the last {F(LevelData.FinishReachDistance)} of the path (up to {F(total - LevelData.FinishReachDistance)}), where the finish starts");
        }

        ValidateChoice(validation, path, "left", gates.Left);
        ValidateChoice(validation, path, "right", gates.Right);
    }

    // On a curve the end of the path can be nearer in a straight line than along the road: the finish measures the straight line.
    private void ValidateToiletsBeforeFinish(ContentValidation validation)
    {
        if (Layout is not { } layout)
        {
            return;
        }

        var end = layout.PointAt(layout.Length);
        for (var i = 0; i < Gates.Count; i++)
        {
            // Pairs with no distance, no positive toilet distance or a toilet in the last stretch
            // are already reported, so they are left out here.
            if (Gates[i] is not { At: { } at } pair || !(pair.ToiletAhead > 0) || at + pair.ToiletAhead > layout.Length - LevelData.FinishReachDistance)
            {
                continue;
            }

            // With a reach of 5, a toilet at the start of a closing half turn of radius 2 is about
            // 6.3 from the end by road but only 4 in a straight line, so it fails here alone.
            var reach = Vector3.Distance(layout.PointAt(at + pair.ToiletAhead), end);
            if (reach <= LevelData.FinishReachDistance)
            {
                validation.Error($"gates[{i}].toiletAhead", $"expected the toilet to stand more than {F(LevelData.FinishReachDistance)} from the end of the path, where the finish starts; it stands {F(reach)} from it");
            }
        }
    }

    // One gate pair at a time: a pair between another pair and its toilet would start a second visit over the first.
    private void ValidateGatePairsApart(ContentValidation validation)
    {
        for (var i = 0; i < Gates.Count; i++)
        {
            if (Gates[i] is not { At: { } at } pair)
            {
                continue;
            }

            // A pair at 20 with its toilet 10 ahead keeps the road clear up to 32: another pair at
            // 31.9 fails and one at 32 passes. A negative toilet distance, reported elsewhere,
            // counts as 0.
            var clear = at + Math.Max(0f, pair.ToiletAhead) + GatePairClearance;
            for (var j = 0; j < Gates.Count; j++)
            {
                // Only a pair at the same distance or further on is blamed, so each overlap is
                // reported once. For two pairs both at 20, the index test picks the later entry of
                // the list.
                if (j != i && Gates[j] is { At: { } other } && other >= at && other < clear && (other > at || j > i))
                {
                    validation.Error($"gates[{j}].at", $"expected the gate pair to stand at least {F(GatePairClearance)} past the toilet of gates[{i}] (from {F(clear)}), got {F(other)}: gate pairs must not overlap");
                }
            }
        }
    }

    private static void ValidateChoice(ContentValidation validation, string pairPath, string side, GateChoice? choice)
    {
        var path = pairPath + "." + side;
        // A missing side has no value of its own to point at, so the error goes to the pair and
        // the remaining checks are skipped.
        if (choice is null)
        {
            validation.Error(pairPath, $"expected the {side} gate (\"{side}\")");
            return;
        }

        if (choice.Percent is not { } percent)
        {
            validation.Error(path, "expected a percentage (\"percent\")");
        }
        else if (percent < 0)
        {
            validation.Error(path + ".percent", $"expected a percentage of 0 or more, got {percent}");
        }

        if (string.IsNullOrWhiteSpace(choice.Toilet))
        {
            validation.Error(path, $"expected a toilet template name (\"toilet\"), one of: {string.Join(", ", ToiletTemplates.Names)}");
        }
        else if (!ToiletTemplates.IsKnown(choice.Toilet))
        {
            validation.Error(path + ".toilet", $"unknown toilet template '{choice.Toilet}'; expected one of: {string.Join(", ", ToiletTemplates.Names)}");
        }
    }

    private bool ValidateRoad(ContentValidation validation)
    {
        if (Road is null || Road.Count == 0)
        {
            validation.Error("road", "expected at least one road segment");
            return false;
        }

        var ok = true;
        for (var i = 0; i < Road.Count; i++)
        {
            // Every segment is checked even after one has failed; the first is flagged because it
            // has no earlier segment to join on to.
            ok &= ValidateSegment(validation, $"road[{i}]", Road[i], i == 0);
        }

        return ok;
    }

    private static bool ValidateSegment(ContentValidation validation, string path, RoadSegment? segment, bool first)
    {
        if (segment is null)
        {
            validation.Error(path, "expected a road segment object, got null");
            return false;
        }

        // Counts the kinds given: a segment with both a length and a turn counts 2 and is refused,
        // as laying it out would use just one of them. The early return leaves the later checks
        // with exactly one kind.
        var kinds = (segment.Straight is null ? 0 : 1) + (segment.Turn is null ? 0 : 1) + (segment.Points is null ? 0 : 1);
        if (kinds != 1)
        {
            validation.Error(path, kinds == 0
                ? "expected one of \"straight\", \"turn\" or \"points\""
                : "expected only one of \"straight\", \"turn\" or \"points\"");
            return false;
        }

        var ok = true;
        if (segment.Straight is { } straight && !(straight > 0))
        {
            validation.Error(path + ".straight", $"expected a length above 0, got {F(straight)}");
            ok = false;
        }

        if (segment.Turn is { } turn)
        {
            // The sign gives the side and the size the angle, so -90 is a quarter turn left. A
            // turn of zero would put its arc point on top of the start.
            if (!(turn != 0 && MathF.Abs(turn) <= 180))
            {
                validation.Error(path + ".turn", $"expected a turn of 1 to 180 degrees (negative turns left), got {F(turn)}");
                ok = false;
            }

            if (!(segment.Radius > 0))
            {
                validation.Error(path + ".radius", $"expected a radius above 0, got {F(segment.Radius)}");
                ok = false;
            }
        }

        if (segment.Points is { } points)
        {
            // A later segment joins on to the previous end, so one point is enough; a first
            // segment of points must bring both ends of the first stretch itself.
            var needed = first ? 2 : 1;
            if (points.Count < needed)
            {
                validation.Error(path + ".points", $"expected at least {needed} path point{(needed > 1 ? "s" : "")}, got {points.Count}");
                ok = false;
            }
        }

        // Null is fine here and means the level's own Width is used.
        if (segment.Width is { } width && !(width >= MinWidth))
        {
            validation.Error(path + ".width", $"expected a road width of at least {F(MinWidth)}, got {F(width)}");
            ok = false;
        }

        return ok;
    }

    private void ValidateFinish(ContentValidation validation)
    {
        if (Finish is null)
        {
            validation.Error("finish", "expected a finish with its pads (\"finish\": { \"pads\": [1, 2, 3] })");
            return;
        }

        if (Finish.Pads is null || Finish.Pads.Count == 0)
        {
            validation.Error("finish", "expected at least one finish pad (\"pads\")");
        }
        else
        {
            for (var i = 0; i < Finish.Pads.Count; i++)
            {
                // Each bad pad gets its own error with its index, so a list of 1, 0, -2 gives two.
                if (Finish.Pads[i] < 1)
                {
                    validation.Error($"finish.pads[{i}]", $"expected a multiplier of 1 or more, got {Finish.Pads[i]}");
                }
            }
        }

        // Checked even when the pads are missing, so both mistakes show in one run.
        if (!(Finish.PadLength > 0))
        {
            validation.Error("finish.padLength", $"expected a length above 0, got {F(Finish.PadLength)}");
        }
    }

    /// <summary>
    /// Serves only the error message. A straight or turn counts as one point although it may be
    /// laid as several, and the start adds one unless the first segment lists points: a straight
    /// followed by three points gives 1 + 3 + 1 = 5. It runs only for a well-formed road, so no
    /// segment is null.
    /// </summary>
    private int CountPoints() =>
        (Road ?? []).Sum(s => s.Points?.Count ?? 1) + (Road is { Count: > 0 } r && r[0].Points is null ? 1 : 0);
}
