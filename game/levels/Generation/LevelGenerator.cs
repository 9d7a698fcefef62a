using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Pieces;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Levels.Generation;

/// <summary>Writes level files from a seed and a difficulty, keeping only those the round planner proves fair.</summary>
/// <remarks>
/// A level is an opening straight, two or three sections and a tail. A section is a quiet stretch (at times a narrow
/// bridge with nothing on it), a stretch of drinks (walls three across that cannot be dodged, and single drinks off the
/// centre line) on a straight or a curve, and a wide straight with a gate pair and its toilet. The tail holds a few
/// drinks off the centre line after the last toilet, the need the best plan carries to the finish. Each candidate is
/// written as ordinary level text, read back through the level checker and planned for <c>best</c>, <c>safe</c> and
/// <c>greedy</c> (<see cref="LevelProof"/>); the first that meets the proof is kept. The same seed and difficulty
/// always give the same text.
/// </remarks>
public sealed class LevelGenerator
{
    public const string FilePrefix = "generated-";

    // Room for the scripted player to line up with a gate and to leave its toilet: the gate stands this far into its straight.
    private const float GateLead = RoundPlanner.ApproachDistance + 2f;
    private const float ToiletAhead = GatePairPlacement.DefaultToiletAhead;
    private const float GateStraight = GateLead + ToiletAhead + 1f;

    // The wide straight on either side of a narrow bridge.
    private const float BridgeLead = 8f;

    // Drinks along a stretch stand at least a dodge's approach apart.
    private const float DrinkSpacing = RoundPlanner.DrinkApproachDistance + 1f;

    private static readonly ImmutableArray<string> Adjectives = ["Fizzy", "Bubbly", "Frothy", "Sparkling", "Chilled", "Sweet", "Sour", "Zesty", "Misty", "Tidal", "Breezy", "Lucky"];
    private static readonly ImmutableArray<string> Nouns = ["Flats", "Bend", "Bridges", "Rapids", "Ridge", "Loop", "Causeway", "Switchback", "Run", "Terrace", "Shallows", "Dash"];

    private readonly CoreConfig _core;
    private readonly GenerationLimits _limits;

    /// <param name="core">The core configuration the levels are planned with (forward speed, run-out).</param>
    /// <param name="limits">What a kept level must prove; the authored bounds by default.</param>
    /// <exception cref="ArgumentException">Limits that cannot be used (see <see cref="GenerationLimits.Problem"/>).</exception>
    public LevelGenerator(CoreConfig core, GenerationLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(core);
        _core = core;
        _limits = limits ?? new GenerationLimits();
        if (_limits.Problem() is { } problem)
        {
            throw new ArgumentException("unusable generation limits: " + problem, nameof(limits));
        }
    }

    /// <summary>The file name a generated level is known by: "generated-s12-d4.json".</summary>
    public static string FileName(int seed, int difficulty) =>
        string.Create(CultureInfo.InvariantCulture, $"{FilePrefix}s{seed}-d{GenerationLimits.Clamp(difficulty)}{LevelLoader.Extension}");

    /// <summary>A seed mixed from two numbers, the same on every machine and run.</summary>
    public static int Mix(int a, int b)
    {
        unchecked
        {
            var h = ((uint)a * 0x9E3779B1u) ^ (((uint)b + 0x7F4A7C15u) * 0x85EBCA6Bu);
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>The first candidate for <paramref name="seed"/> at <paramref name="difficulty"/> (held within 1 to 10) that meets the proof.</summary>
    /// <exception cref="LevelGenerationException">No candidate met the proof within the limits' tries; the message says why the candidates failed.</exception>
    public GeneratedLevel Generate(int seed, int difficulty)
    {
        difficulty = GenerationLimits.Clamp(difficulty);
        var failures = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var attempt = 0; attempt < _limits.MaxTries; attempt++)
        {
            var candidate = Candidate(seed, difficulty, attempt, out var proofOrProblem);
            if (candidate is not null)
            {
                return candidate;
            }

            // Reasons are counted without their figures, so the message names the kinds of failure.
            var kind = Kind(proofOrProblem);
            failures[kind] = failures.GetValueOrDefault(kind) + 1;
        }

        var reasons = string.Join("; ", failures.OrderByDescending(static f => f.Value).ThenBy(static f => f.Key, StringComparer.Ordinal).Select(static f => $"{f.Key} ({f.Value})"));
        throw new LevelGenerationException(string.Create(CultureInfo.InvariantCulture,
            $"no fair level for seed {seed} at difficulty {difficulty} in {_limits.MaxTries} candidates: {reasons}"));
    }

    private GeneratedLevel? Candidate(int seed, int difficulty, int attempt, out string problem)
    {
        var random = new Random(Mix(Mix(seed, difficulty), attempt));
        var json = Write(seed, difficulty, random);
        var name = FileName(seed, difficulty);
        var errors = new ContentErrors();
        var file = ContentLoader.Parse<LevelFile>(json, LevelLoader.Folder + "/" + name, errors);
        if (file is null)
        {
            problem = "the level check failed: " + (errors.Count > 0 ? errors[0].ToString() : "no detail");
            return null;
        }

        var level = ShippedLevels.FromFile(0, name, file, _core.moveSpeedFwd, _core);
        var proof = LevelProof.Of(level, difficulty, _limits);
        problem = proof.Failure ?? "";
        return proof.Holds ? new GeneratedLevel(seed, difficulty, attempt, name, json, file, proof) : null;
    }

    private static string Kind(string failure)
    {
        // "best peaks at 72.5, above the band 54 to 74" counts as "best peaks above the band".
        var words = failure.Split(' ').Where(static w => w.Length > 0 && !char.IsDigit(w[0]) && w[0] != 'x' && w is not "at" and not "to" and not "outside").Select(static w => w.TrimEnd(','));
        return string.Join(' ', words);
    }

    // One candidate as level text. Every draw comes from the candidate's own generator, in a fixed order.
    private static string Write(int seed, int difficulty, Random random)
    {
        var road = new List<(string Segment, float Length)>();
        var drinks = new List<string>();
        var gates = new List<string>();
        var at = 0f;

        void Segment(string text, float length)
        {
            road.Add((text, length));
            at += length;
        }

        void Drink(float distance, float offset, float percent)
        {
            var template = DrinkTemplates.Names[random.Next(DrinkTemplates.Names.Count)];
            drinks.Add(Inv($"{{\"at\": {distance:0.#}, \"offset\": {offset:0.#}, \"template\": \"{template}\", \"percent\": {percent:0}}}"));
        }

        var sections = difficulty >= 5 ? 3 : 2 + random.Next(2);
        var walls = 0;
        var bridges = 0;
        var opening = 15 + random.Next(6);
        Segment(Inv($"{{\"straight\": {opening}}}"), opening);
        for (var s = 0; s < sections; s++)
        {
            // A quiet stretch after the previous toilet: at times a flat narrow bridge with nothing on it, between wide
            // straights (the character leaves a toilet where the toilet stands, off the centre line, and the path's
            // smoothing into a curve would take it over a narrow edge).
            if (random.NextDouble() < 0.15 + (0.04 * difficulty))
            {
                var bridge = 10 + random.Next(5);
                var width = 2.4 + (0.1 * random.Next(7));
                Segment(Inv($"{{\"straight\": {BridgeLead:0}}}"), BridgeLead);
                Segment(Inv($"{{\"straight\": {bridge}, \"width\": {width:0.#}}}"), bridge);
                Segment(Inv($"{{\"straight\": {BridgeLead:0}}}"), BridgeLead);
                bridges++;
            }
            else
            {
                var quiet = 6 + random.Next(4);
                Segment(Inv($"{{\"straight\": {quiet}}}"), quiet);
            }

            // The drinks' stretch, on a curve or a straight: the walls first, then single drinks off the centre line,
            // each far enough from the others that a dodge around one never runs into the next.
            var wallCount = difficulty >= 6 && random.NextDouble() < 0.5 ? 2 : 1;
            var singles = sections == 3 && wallCount == 2 ? 1 : 1 + random.Next(2);
            var needed = DrinkSpacing * (wallCount + singles) + 4f;
            var stretchStart = at;
            float stretch;
            if (random.Next(2) == 0)
            {
                var radius = 18 + random.Next(9);
                var least = (int)MathF.Ceiling(needed / radius * 180f / MathF.PI / 5f) * 5;
                var turn = Math.Min(180, least + (5 * random.Next(4))) * (random.Next(2) == 0 ? -1 : 1);
                stretch = MathF.Abs(turn) * MathF.PI / 180f * radius;
                var rise = random.Next(3) - 1;
                Segment(Inv($"{{\"turn\": {turn}, \"radius\": {radius}{(rise != 0 ? $", \"rise\": {rise * 3}" : "")}}}"), stretch);
            }
            else
            {
                stretch = MathF.Ceiling(needed) + random.Next(8);
                Segment(Inv($"{{\"straight\": {stretch}}}"), stretch);
            }

            var wallPercent = 5f * (4 + (difficulty / 2) + random.Next(3));
            var place = stretchStart + 5f;
            for (var w = 0; w < wallCount; w++, place += DrinkSpacing)
            {
                foreach (var offset in new[] { -2f, 0f, 2f })
                {
                    Drink(place, offset, MathF.Round(wallPercent / wallCount / 5f) * 5f);
                }

                walls++;
            }

            for (var i = 0; i < singles; i++, place += DrinkSpacing)
            {
                Drink(place, random.Next(2) == 0 ? -1.5f : 1.5f, 5 * (2 + random.Next(2 + (difficulty / 3))));
            }

            // The gate pair on a wide straight: a small relief and a big one, on either side.
            var gateAt = at + GateLead;
            Segment(Inv($"{{\"straight\": {GateStraight:0.#}}}"), GateStraight);
            var small = 5 * (2 + random.Next(4));
            var big = 5 * (9 + random.Next(6));
            var smallToilet = random.Next(2) == 0 ? ToiletTemplates.PinkToilet : ToiletTemplates.Toilet;
            var (left, right) = random.Next(2) == 0
                ? ((small, smallToilet), (big, ToiletTemplates.GoldenToilet))
                : ((big, ToiletTemplates.GoldenToilet), (small, smallToilet));
            gates.Add(Inv($"{{\"at\": {gateAt:0.#}, \"left\": {{\"percent\": {left.Item1}, \"toilet\": \"{left.Item2}\"}}, \"right\": {{\"percent\": {right.Item1}, \"toilet\": \"{right.Item2}\"}}}}"));
        }

        // The tail: drinks off the centre line for the best plan to carry to the finish.
        var tail = 30 + random.Next(12);
        var tailStart = at;
        if (random.Next(3) == 0)
        {
            var turn = (20 + (5 * random.Next(6))) * (random.Next(2) == 0 ? -1 : 1);
            var radius = 22 + random.Next(6);
            var arc = MathF.Abs(turn) * MathF.PI / 180f * radius;
            Segment(Inv($"{{\"turn\": {turn}, \"radius\": {radius}}}"), arc);
            Segment(Inv($"{{\"straight\": {Math.Max(10f, tail - arc):0}}}"), Math.Max(10f, tail - arc));
        }
        else
        {
            Segment(Inv($"{{\"straight\": {tail}}}"), tail);
        }

        var tailDrinks = 2 + random.Next(2);
        var side = random.Next(2) == 0 ? -1.5f : 1.5f;
        for (var i = 0; i < tailDrinks; i++)
        {
            Drink(tailStart + 5f + (i * 7f), side, 5 * (2 + random.Next(3)));
            side = random.Next(3) == 0 ? -side : side;
        }

        // A straight run-out, so the finish pads lie straight ahead.
        Segment("{\"straight\": 20}", 20f);
        // The pads are laid so that the top one asks for about the need of the difficulty's band: an easy level's best plan
        // needs to carry less.
        var padLength = 0.85 + (0.085 * (difficulty - 1)) + (0.05 * random.Next(3));
        var reward = Math.Min(30, 10 + (2 * difficulty));
        var name = Adjectives[random.Next(Adjectives.Length)] + " " + Nouns[random.Next(Nouns.Length)];
        var about = Inv($"Generated from seed {seed} at difficulty {difficulty}: {sections} gate pairs, {walls} walls of drinks{(bridges > 0 ? $", {bridges} narrow bridge{(bridges > 1 ? "s" : "")}" : "")}.");

        var text = new StringBuilder();
        text.Append("{\n");
        text.Append(Inv($"  \"name\": \"{name}\",\n"));
        text.Append(Inv($"  \"about\": \"{about}\",\n"));
        text.Append("  \"width\": 6,\n");
        text.Append("  \"road\": [\n    ").AppendJoin(",\n    ", road.Select(static r => r.Segment)).Append("\n  ],\n");
        text.Append("  \"drinks\": [\n    ").AppendJoin(",\n    ", drinks).Append("\n  ],\n");
        text.Append("  \"gates\": [\n    ").AppendJoin(",\n    ", gates).Append("\n  ],\n");
        text.Append(Inv($"  \"finish\": {{\"pads\": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], \"padLength\": {padLength:0.##}}},\n"));
        text.Append(Inv($"  \"reward\": {reward}\n"));
        text.Append("}\n");
        return text.ToString();
    }

    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
