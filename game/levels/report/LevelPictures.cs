/*
 * Turns a level file and the recorded runs of its policies into two kinds of bitmap. The map path
 * first scans the road's outline to fix one scale and origin, then sends each level-space point
 * through that frame, painting from the road up to the labels so that later layers cover earlier
 * ones. The chart path needs no frame: it scales distance and need to a fixed picture size. Both
 * read the file's layout, which must already be set, and both take each run's track as a flat list
 * of triples: distance, x, z. The drawing methods hand their bitmap to the caller, who disposes
 * it; the writing methods do so themselves after encoding.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Corvale.Quenchway.Levels.Report;

/// <summary>
/// The report's pictures of a level: the road seen from above, to scale (+x to the right, +z up, the start at the
/// bottom), and the chart of the need along the path. Drawn in memory and written as PNG; no display is needed.
/// </summary>
public static class LevelPictures
{
    /// <summary>The road's colour where it is flat and of the level's width.</summary>
    public static readonly SKColor RoadColor = new(0x9A, 0xA3, 0xAD);

    /// <summary>The road's colour where it is narrower than the level's width.</summary>
    public static readonly SKColor NarrowColor = new(0xE8, 0xA3, 0x3D);

    /// <summary>The road's colour where it climbs steeply (it blends in with the slope).</summary>
    public static readonly SKColor UphillColor = new(0x5B, 0x6B, 0xBF);

    /// <summary>The road's colour where it falls steeply.</summary>
    public static readonly SKColor DownhillColor = new(0x3F, 0xA7, 0xA0);

    /// <summary>
    /// The map's backdrop only; the chart clears to white.
    /// </summary>
    public static readonly SKColor Background = new(0xF7, 0xF3, 0xEA);

    /// <summary>Each policy's colour, on the map and the chart.</summary>
    public static SKColor PolicyColor(string policy) => policy switch
    {
        "best" => new SKColor(0x1F, 0x5F, 0xD1),
        "greedy" => new SKColor(0xD6, 0x27, 0x28),
        "safe" => new SKColor(0x2C, 0x9A, 0x2C),
        "left" => new SKColor(0x8E, 0x44, 0xAD),
        "right" => new SKColor(0xE6, 0x7E, 0x00),
        _ => SKColors.Black,
    };

    /// <summary>
    /// Keyed by the drink's template name; a missing or unknown name falls through to gray, so the
    /// drink still shows on the map.
    /// </summary>
    private static SKColor DrinkColor(string? template) => template switch
    {
        "Soda" => new SKColor(0xFF, 0x59, 0x5E),
        "Lemon" => new SKColor(0xFF, 0xCA, 0x3A),
        "Lime" => new SKColor(0x8A, 0xC9, 0x26),
        _ => SKColors.Gray,
    };

    /// <summary>Why pictures cannot be drawn here (the native drawing library is missing), or null when they can.</summary>
    public static string? Unavailable()
    {
        // Native loading happens on first use of the library, so only a real call can tell whether
        // it works. Call this before drawing: the filter catches just the load failures, and other
        // exceptions still reach the caller.
        try
        {
            // The smallest bitmap is enough to force the native library to load.
            using var probe = new SKBitmap(1, 1);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            // A TypeInitializationException only says that a type failed to start; the reason sits
            // in its inner exception, so that message is preferred when there is one.
            return $"the drawing library cannot be loaded ({(e.InnerException ?? e).Message})";
        }
    }

    /// <summary>
    /// Margin, Header and MaxSide are in pixels. Margin surrounds the road on all four sides and
    /// leaves room for labels that stick out beyond its edge.
    /// </summary>
    private const float Margin = 48f;
    /// <summary>
    /// Extra strip above the top margin, kept for the run key and the scale bar.
    /// </summary>
    private const float Header = 56f;
    /// <summary>
    /// Target for the longer side of the drawn road, without margins; the lower limit on the scale
    /// can push a very long road past it.
    /// </summary>
    private const float MaxSide = 1600f;
    /// <summary>
    /// Rise over distance along the path, not degrees: 0.3 means 3 units up in 10 units of path.
    /// </summary>
    private const float SlopeForFullShade = 0.3f;
    /// <summary>
    /// Sampling distance along the path in level units, shared by the outline scan and the road
    /// fill.
    /// </summary>
    private const float Step = 0.5f;

    /// <summary>Where level-space points land on a map picture.</summary>
    public sealed class MapFrame
    {
        /// <summary>
        /// Internal because the values must agree with each other; FrameOf works them out together
        /// from one outline.
        /// </summary>
        internal MapFrame(float minX, float maxZ, float scale, int width, int height)
        {
            MinX = minX;
            MaxZ = maxZ;
            Scale = scale;
            Width = width;
            Height = height;
        }

        /// <summary>
        /// The level-space x that lands exactly on the left margin.
        /// </summary>
        public float MinX { get; }

        /// <summary>
        /// The greatest level-space z, which lands on the top margin. Pixel y grows downwards while
        /// z grows upwards, so ToPixel subtracts from this value.
        /// </summary>
        public float MaxZ { get; }

        /// <summary>Pixels per level unit.</summary>
        public float Scale { get; }

        public int Width { get; }

        public int Height { get; }

        /// <summary>The pixel a level-space point is drawn at.</summary>
        public SKPoint ToPixel(Vector3 point) => new(Margin + ((point.X - MinX) * Scale), Header + Margin + ((MaxZ - point.Z) * Scale));
    }

    /// <summary>The frame a map of <paramref name="file"/> is drawn in.</summary>
    public static MapFrame FrameOf(LevelFile file)
    {
        // Takes the extent of the outline, picks a scale that fits it, then adds the margins and
        // header. DrawMap calls this too, so a caller can find the pixel of any level point on the
        // finished map.
        ArgumentNullException.ThrowIfNull(file);
        var layout = file.Layout ?? throw new ArgumentException("the level has no road", nameof(file));
        // Starting each extreme at the opposite end of the float range lets the first point
        // replace all four.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in Outline(file, layout))
        {
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minZ = Math.Min(minZ, p.Z);
            maxZ = Math.Max(maxZ, p.Z);
        }

        // A span of at least 1 keeps the divisions below away from zero, as for a dead straight
        // road seen along one axis.
        var spanX = Math.Max(1f, maxX - minX);
        var spanZ = Math.Max(1f, maxZ - minZ);
        // One scale for both axes keeps the map true to shape. A road 20 wide and 200 long gives
        // min(80, 8) = 8 pixels a unit; a tiny one stops at 12, and one longer than 1600 units
        // stays at 1 and makes a larger picture.
        var scale = Math.Clamp(MathF.Min(MaxSide / spanX, MaxSide / spanZ), 1f, 12f);
        var width = (int)MathF.Ceiling((spanX * scale) + (2 * Margin));
        var height = (int)MathF.Ceiling((spanZ * scale) + (2 * Margin) + Header);
        // At least 360 pixels wide so that the header has room above a narrow road: a span of 20
        // at scale 8 needs only 256.
        return new MapFrame(minX, maxZ, scale, Math.Max(width, 360), height);
    }

    // The road's edges and the finish straight's far corners.
    private static IEnumerable<Vector3> Outline(LevelFile file, LevelLayout layout)
    {
        // Both edges are sampled because a bend can reach further out on either side than the
        // centre line does.
        for (var d = 0f; d <= layout.Length; d += Step)
        {
            var half = layout.WidthAt(d) / 2f;
            yield return layout.PointAt(d, -half);
            yield return layout.PointAt(d, half);
        }

        // With no pads the straight has length 0, and these two points become the corners at the
        // path's very end, which the stepped loop can miss when the length is no multiple of Step.
        var (end, forward, right, width, length) = FinishStraight(file, layout);
        yield return end + (forward * length) + (right * (width / 2f));
        yield return end + (forward * length) - (right * (width / 2f));
    }

    /// <summary>
    /// The finish straight runs on from the path's last point in its last direction, at the road's
    /// width there. It lies beyond the layout's length, so its points are built from these vectors
    /// and not asked of the layout.
    /// </summary>
    private static (Vector3 End, Vector3 Forward, Vector3 Right, float Width, float Length) FinishStraight(LevelFile file, LevelLayout layout)
    {
        // A file without a finish or pads counts as zero pads, which gives a straight of no
        // length.
        var pads = file.Finish?.Pads?.Count ?? 0;
        var padLength = file.Finish?.PadLength ?? FinishPlacement.DefaultPadLength;
        return (layout.PointAt(layout.Length), layout.ForwardAt(layout.Length), layout.RightAt(layout.Length), layout.WidthAt(layout.Length), pads * padLength);
    }

    /// <summary>Draws the map of <paramref name="level"/> with its runs' lines and writes it as PNG to <paramref name="path"/>.</summary>
    public static void WriteMap(ReportedLevel level, string path, string? fontFile)
    {
        // The level must carry a file with a layout: the null-forgiving File is checked again by
        // DrawMap, which throws when it is null.
        ArgumentNullException.ThrowIfNull(level);
        using var bitmap = DrawMap(level.File!, level.Runs, fontFile);
        Save(bitmap, path);
    }

    /// <summary>The map of <paramref name="file"/> with the lines of <paramref name="runs"/>.</summary>
    public static SKBitmap DrawMap(LevelFile file, IReadOnlyList<PolicyRun> runs, string? fontFile)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(runs);
        // FrameOf, called next, throws an ArgumentException when there is no layout, so nothing
        // below runs with a null one.
        var layout = file.Layout!;
        var frame = FrameOf(file);
        var bitmap = new SKBitmap(frame.Width, frame.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        // No font file, or one that yields no typeface, falls back to the default typeface instead
        // of failing the picture.
        using var typeface = fontFile is null ? SKTypeface.Default : SKTypeface.FromFile(fontFile) ?? SKTypeface.Default;
        using var small = new SKFont(typeface, 12f);
        using var label = new SKFont(typeface, 14f);
        canvas.Clear(Background);

        // The road, stretch by stretch: each quad is filled without smoothing, so neighbours meet without seams.
        using var fill = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        for (var d = 0f; d < layout.Length; d += Step)
        {
            var next = Math.Min(layout.Length, d + Step);
            // Each quad reaches half a step past its own end, and the next one paints over the
            // excess; without it, gaps could open on the outer side of bends.
            var overlap = Math.Min(layout.Length, next + (Step * 0.5f));
            var widthHere = layout.WidthAt(d);
            var rise = layout.PointAt(next).Y - layout.PointAt(d).Y;
            // The 0.01 tolerance keeps rounding from marking a full-width road as narrow. The last
            // stretch may be far shorter than Step, so the divisor is held at 0.001 or more.
            fill.Color = RoadShade(widthHere < file.Width - 0.01f, rise / Math.Max(1e-3f, next - d));
            using var quad = new SKPath();
            // Negative offsets lie left of the centre line, positive ones right. The corners go
            // near left, near right, far right, far left, so the outline does not cross itself.
            quad.MoveTo(frame.ToPixel(layout.PointAt(d, -widthHere / 2f)));
            quad.LineTo(frame.ToPixel(layout.PointAt(d, widthHere / 2f)));
            quad.LineTo(frame.ToPixel(layout.PointAt(overlap, layout.WidthAt(overlap) / 2f)));
            quad.LineTo(frame.ToPixel(layout.PointAt(overlap, -layout.WidthAt(overlap) / 2f)));
            quad.Close();
            canvas.DrawPath(quad, fill);
        }

        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = SKColors.Black };
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(0x22, 0x22, 0x22) };

        // Labels are gathered here while the pieces are drawn and painted only after the run
        // lines, which would otherwise cover them.
        var labels = new List<(SKPoint At, string Text, SKTextAlign Align)>();

        // The finish straight and its pads, with their multipliers.
        var (end, forward, right, width, _) = FinishStraight(file, layout);
        var pads = file.Finish?.Pads ?? [];
        var padLength = file.Finish?.PadLength ?? FinishPlacement.DefaultPadLength;
        for (var i = 0; i < pads.Count; i++)
        {
            // Runs from 0 at the first pad to 1 at the last, shading from green (80, 200, 120) to
            // red (255, 80, 60). A single pad takes 0, since the division would be 0 by 0.
            var t = pads.Count == 1 ? 0f : i / (float)(pads.Count - 1);
            fill.Color = new SKColor((byte)(80 + (175 * t)), (byte)(200 - (120 * t)), (byte)(120 - (60 * t)));
            var a = end + (forward * (i * padLength));
            var b = a + (forward * padLength);
            using var pad = new SKPath();
            pad.MoveTo(frame.ToPixel(a - (right * (width / 2f))));
            pad.LineTo(frame.ToPixel(a + (right * (width / 2f))));
            pad.LineTo(frame.ToPixel(b + (right * (width / 2f))));
            pad.LineTo(frame.ToPixel(b - (right * (width / 2f))));
            pad.Close();
            canvas.DrawPath(pad, fill);
            stroke.StrokeWidth = 1f;
            stroke.Color = SKColors.White;
            canvas.DrawPath(pad, stroke);
        }

        if (pads.Count > 0)
        {
            // Only the first and last multipliers are written, 0.8 units outside the right edge,
            // as short pads leave no room for a label each.
            var first = frame.ToPixel(end + (right * ((width / 2f) + 0.8f)));
            var last = frame.ToPixel(end + (forward * (pads.Count * padLength)) + (right * ((width / 2f) + 0.8f)));
            canvas.DrawText($"finish x{pads[0]}", first.X + 4f, first.Y + 4f, SKTextAlign.Left, small, text);
            canvas.DrawText($"x{pads[^1]}", last.X + 4f, last.Y + 4f, SKTextAlign.Left, small, text);
        }

        // Gate pairs: each gate across its half of the road with its toilet's percentage, the toilets ahead of them.
        foreach (var gate in file.Gates)
        {
            // A gate entry that is null or has no distance has no place on the road and is
            // skipped.
            if (gate?.At is not { } at)
            {
                continue;
            }

            var half = layout.WidthAt(at) / 2f;
            foreach (var (choice, sign) in new[] { (gate.Left, -1f), (gate.Right, 1f) })
            {
                // Stopping 0.15 units short of the centre and of the edge leaves a gap of 0.3
                // units between the two gates, so they read as a pair.
                var inner = frame.ToPixel(layout.PointAt(at, sign * 0.15f));
                var outer = frame.ToPixel(layout.PointAt(at, sign * (half - 0.15f)));
                stroke.StrokeWidth = Math.Max(3f, frame.Scale * 0.5f);
                stroke.Color = new SKColor(0x1E, 0x88, 0xE5);
                canvas.DrawLine(inner, outer, stroke);
                // Half of the half width puts the toilet in the middle of its side: on a road 6
                // wide, 1.5 units from the centre. The width is the one at the gate, even if the
                // road changes before the toilet.
                var toilet = frame.ToPixel(layout.PointAt(at + gate.ToiletAhead, sign * (half / 2f)));
                fill.Color = choice?.Toilet switch { "GoldenToilet" => new SKColor(0xF2, 0xC1, 0x2E), "PinkToilet" => new SKColor(0xF4, 0x8F, 0xB1), _ => SKColors.White };
                // At least 6 pixels, so that the square stays visible at small scales.
                var size = Math.Max(6f, frame.Scale * 1.2f);
                canvas.DrawRect(toilet.X - (size / 2f), toilet.Y - (size / 2f), size, size, fill);
                stroke.StrokeWidth = 1f;
                stroke.Color = new SKColor(0x44, 0x44, 0x44);
                canvas.DrawRect(toilet.X - (size / 2f), toilet.Y - (size / 2f), size, size, stroke);
                var side = frame.ToPixel(layout.PointAt(at, sign * (half + 0.6f)));
                // Left labels end at their anchor and right labels begin there, so the text grows
                // away from the road. A missing choice reads as -0%.
                labels.Add((new SKPoint(side.X, side.Y + 5f), $"-{F(choice?.Percent ?? 0f)}%", sign < 0 ? SKTextAlign.Right : SKTextAlign.Left));
            }
        }

        // Drinks by kind (colour) and size (the reach of their trigger), with their percentages.
        foreach (var drink in file.Drinks)
        {
            if (drink?.At is not { } at || drink.Percent is not { } percent)
            {
                continue;
            }

            var centre = frame.ToPixel(layout.PointAt(at, drink.Offset));
            // The radius is converted from level units to pixels, so circles are to scale with the
            // road until they hit the minimum of 3 pixels.
            var radius = Math.Max(3f, Content.Pieces.DrinkTemplates.TriggerRadiusFor(percent) * frame.Scale);
            fill.Color = DrinkColor(drink.Template);
            canvas.DrawCircle(centre, radius, fill);
            stroke.StrokeWidth = 1f;
            stroke.Color = new SKColor(0x33, 0x33, 0x33);
            canvas.DrawCircle(centre, radius, stroke);
        }

        // One label a row of drinks (those at one distance), beside its rightmost drink, the percentages left to right.
        foreach (var row in file.Drinks.Where(d => d?.At is not null && d.Percent is not null).GroupBy(d => d.At!.Value))
        {
            var last = row.MaxBy(d => d.Offset)!;
            var at = frame.ToPixel(layout.PointAt(row.Key, last.Offset));
            var reach = Math.Max(3f, Content.Pieces.DrinkTemplates.TriggerRadiusFor(last.Percent!.Value) * frame.Scale);
            // Only one percent sign closes the row: drinks of 5 and 10 read "+5 +10%". The offset
            // by reach clears the circle drawn for the rightmost drink.
            labels.Add((new SKPoint(at.X + reach + 2f, at.Y + 4f), string.Join(" ", row.OrderBy(d => d.Offset).Select(d => $"+{F(d.Percent!.Value)}")) + "%", SKTextAlign.Left));
        }

        // The line each run takes.
        // The line each run takes: the first drawn widest, so that runs that take the same line all stay in sight.
        stroke.StrokeCap = SKStrokeCap.Round;
        stroke.StrokeJoin = SKStrokeJoin.Round;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // Three runs get widths 5, 3.5 and 2, so each earlier line shows as a rim around a
            // later one on the same course.
            stroke.StrokeWidth = 2f + (1.5f * (runs.Count - 1 - r));
            // A point takes three numbers, so fewer than six make no line.
            if (run.Track.Count < 6)
            {
                continue;
            }

            using var line = new SKPath();
            // Entries 1 and 2 of a triple are x and z. The height is passed as 0 because ToPixel
            // ignores it.
            line.MoveTo(frame.ToPixel(new Vector3(run.Track[1], 0f, run.Track[2])));
            // The test on i + 2 leaves out an incomplete triple at the end of the track.
            for (var i = 3; i + 2 < run.Track.Count; i += 3)
            {
                line.LineTo(frame.ToPixel(new Vector3(run.Track[i + 1], 0f, run.Track[i + 2])));
            }

            stroke.Color = PolicyColor(run.Policy);
            canvas.DrawPath(line, stroke);
        }

        // Percentages last, over the lines, with a light halo.
        foreach (var (at, textLine, align) in labels)
        {
            Halo(canvas, textLine, at, align, small, text);
        }

        DrawHeader(canvas, frame, file, runs, label, small, text);
        return bitmap;
    }

    /// <summary>
    /// The wide, nearly opaque white outline must go down before the text itself; in the other
    /// order it would cover the letters.
    /// </summary>
    private static void Halo(SKCanvas canvas, string line, SKPoint at, SKTextAlign align, SKFont font, SKPaint paint)
    {
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = new SKColor(0xFF, 0xFF, 0xFF, 0xD0) };
        canvas.DrawText(line, at.X, at.Y, align, font, halo);
        canvas.DrawText(line, at.X, at.Y, align, font, paint);
    }

    /// <summary>
    /// Lays out two rows from left to right, each entry starting where the measured text of the one
    /// before ends: the runs on top, the scale bar and the road colours below.
    /// </summary>
    private static void DrawHeader(SKCanvas canvas, MapFrame frame, LevelFile file, IReadOnlyList<PolicyRun> runs, SKFont label, SKFont small, SKPaint text)
    {
        var x = Margin;
        using var swatch = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        foreach (var run in runs)
        {
            swatch.Color = PolicyColor(run.Policy);
            canvas.DrawRect(x, 16f, 18f, 5f, swatch);
            canvas.DrawText(run.Policy, x + 22f, 23f, SKTextAlign.Left, small, text);
            // 22 pixels for the swatch and its gap, the text, then 8 more before the next entry.
            x += 30f + small.MeasureText(run.Policy);
        }

        // A scale bar of ten units.
        using var bar = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = SKColors.Black };
        var y = 42f;
        // The bar uses the frame's own scale, so it spans 120 pixels at scale 12 and 10 pixels at
        // scale 1.
        canvas.DrawLine(Margin, y, Margin + (10f * frame.Scale), y, bar);
        canvas.DrawText("10 units", Margin + (10f * frame.Scale) + 6f, y + 5f, SKTextAlign.Left, small, text);
        var keyX = Margin + (10f * frame.Scale) + 70f;
        foreach (var (name, colour) in new[] { ("narrow", NarrowColor), ("uphill", UphillColor), ("downhill", DownhillColor) })
        {
            swatch.Color = colour;
            canvas.DrawRect(keyX, y - 6f, 14f, 10f, swatch);
            canvas.DrawText(name, keyX + 18f, y + 4f, SKTextAlign.Left, small, text);
            keyX += 26f + small.MeasureText(name);
        }

        _ = label;
        _ = file;
    }

    /// <summary>The road's colour for a stretch: narrow ones amber, slopes blended towards their colour by steepness.</summary>
    public static SKColor RoadShade(bool narrow, float slope)
    {
        var basis = narrow ? NarrowColor : RoadColor;
        // Slopes up to 0.02 either way count as flat. From there t rises evenly to 1 at 0.3: a
        // slope of 0.16 gives 0.14 / 0.28 = 0.5.
        var t = Math.Clamp((MathF.Abs(slope) - 0.02f) / (SlopeForFullShade - 0.02f), 0f, 1f);
        if (t <= 0f)
        {
            return basis;
        }

        var towards = slope > 0 ? UphillColor : DownhillColor;
        // The blend starts at a quarter so that even a mild slope can be told from flat road, and
        // ends at 0.9, which keeps a trace of the narrow or normal colour. With t at 0.5 it is
        // 0.575.
        var k = 0.25f + (0.65f * t);
        return new SKColor(
            (byte)(basis.Red + ((towards.Red - basis.Red) * k)),
            (byte)(basis.Green + ((towards.Green - basis.Green) * k)),
            (byte)(basis.Blue + ((towards.Blue - basis.Blue) * k)));
    }

    /// <summary>Draws the need along the path of every run of <paramref name="level"/> and writes it as PNG.</summary>
    public static void WriteChart(ReportedLevel level, string path, string? fontFile)
    {
        // As with the map, the level's file and its layout must be present.
        ArgumentNullException.ThrowIfNull(level);
        using var bitmap = DrawChart(level.File!, level.Runs, fontFile);
        Save(bitmap, path);
    }

    /// <summary>The chart: need (percent) over distance along the path, with the overflow line at 100 % and the gates marked.</summary>
    public static SKBitmap DrawChart(LevelFile file, IReadOnlyList<PolicyRun> runs, string? fontFile)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(runs);
        const int width = 900, height = 460;
        const float left = 56f, right = 24f, top = 40f, bottom = 44f;
        // Held at 1 or more because P divides by it.
        var length = Math.Max(1f, file.Layout!.Length);
        // The appended 100 keeps Max from throwing when there are no runs, and keeps the axis
        // above 100 when all runs stay low.
        var peak = runs.Select(r => r.MaxNeed).Append(100f).Max();
        // Leaves at least 10 points of headroom and rounds up to a multiple of 20: a peak of 100
        // gives 120, one of 133 gives 160.
        var yMax = MathF.Ceiling((peak + 10f) / 20f) * 20f;
        var plotW = width - left - right;
        var plotH = height - top - bottom;
        // Maps distance and need to a pixel, with need 0 at the bottom of the plot. Values outside
        // the axes are clamped, so they land on the plot's border and not outside it.
        SKPoint P(float distance, float need) => new(left + (Math.Clamp(distance, 0f, length) / length * plotW), top + plotH - (Math.Clamp(need, 0f, yMax) / yMax * plotH));

        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        using var typeface = fontFile is null ? SKTypeface.Default : SKTypeface.FromFile(fontFile) ?? SKTypeface.Default;
        using var small = new SKFont(typeface, 12f);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(0x22, 0x22, 0x22) };
        using var grid = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = new SKColor(0xE2, 0xE2, 0xE2) };
        canvas.Clear(SKColors.White);

        // yMax is a multiple of 20, so the last grid line falls exactly on the plot's top edge.
        for (var need = 0f; need <= yMax; need += 20f)
        {
            var a = P(0f, need);
            canvas.DrawLine(a, P(length, need), grid);
            canvas.DrawText($"{F(need)} %", left - 6f, a.Y + 4f, SKTextAlign.Right, small, text);
        }

        // Wider ticks on longer paths keep the numbers apart: a path of 300 is marked every 50,
        // one of 120 every 25, and one of 100 or less every 10.
        var tick = length > 250f ? 50f : length > 100f ? 25f : 10f;
        for (var d = 0f; d <= length; d += tick)
        {
            var a = P(d, 0f);
            canvas.DrawLine(a, P(d, yMax), grid);
            canvas.DrawText(F(d), a.X, a.Y + 16f, SKTextAlign.Center, small, text);
        }

        canvas.DrawText("distance along the path", left + (plotW / 2f), height - 8f, SKTextAlign.Center, small, text);

        // The gates: a line where each pair stands, with both toilets' percentages.
        using var gateLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0x1E, 0x88, 0xE5), PathEffect = SKPathEffect.CreateDash([4f, 4f], 0f) };
        foreach (var gate in file.Gates)
        {
            if (gate?.At is not { } at)
            {
                continue;
            }

            canvas.DrawLine(P(at, 0f), P(at, yMax), gateLine);
            // Anchored at the top of the plot and lifted 6 pixels, so the text sits between the
            // plot and the run key.
            var label = P(at, yMax);
            canvas.DrawText($"L -{F(gate.Left?.Percent ?? 0f)} | R -{F(gate.Right?.Percent ?? 0f)}", label.X, label.Y - 6f, SKTextAlign.Center, small, text);
        }

        // The overflow line.
        using var overflow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = new SKColor(0xC6, 0x28, 0x28), PathEffect = SKPathEffect.CreateDash([8f, 5f], 0f) };
        canvas.DrawLine(P(0f, PolicyRun.OverflowNeed), P(length, PolicyRun.OverflowNeed), overflow);
        canvas.DrawText("overflow", P(length, PolicyRun.OverflowNeed).X - 4f, P(0f, PolicyRun.OverflowNeed).Y - 5f, SKTextAlign.Right, small, text);

        using var curve = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, StrokeJoin = SKStrokeJoin.Round };
        var keyX = left;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            curve.StrokeWidth = 2f + (1f * (runs.Count - 1 - r));
            // Value i of the need curve belongs to triple i of the track. Taking the shorter count
            // keeps both reads in range if one list ends early.
            var samples = Math.Min(run.NeedCurve.Count, run.Track.Count / 3);
            curve.Color = PolicyColor(run.Policy);
            if (samples > 0)
            {
                using var line = new SKPath();
                // The first entry of each triple is the distance along the path, which is the
                // chart's horizontal axis.
                line.MoveTo(P(run.Track[0], run.NeedCurve[0]));
                for (var i = 1; i < samples; i++)
                {
                    line.LineTo(P(run.Track[i * 3], run.NeedCurve[i]));
                }

                canvas.DrawPath(line, curve);
            }

            // The key is drawn at one width for all runs, and also for a run without samples, so
            // every policy is named.
            curve.StrokeWidth = 3f;
            canvas.DrawLine(keyX, 18f, keyX + 18f, 18f, curve);
            canvas.DrawText(run.Policy, keyX + 22f, 22f, SKTextAlign.Left, small, text);
            keyX += 34f + small.MeasureText(run.Policy);
        }

        return bitmap;
    }

    /// <summary>
    /// Encodes before the file is created, so an encoding step that throws leaves an existing
    /// picture alone. File.Create then replaces any file at the path; its folder must already
    /// exist.
    /// </summary>
    private static void Save(SKBitmap bitmap, string path)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }

    /// <summary>
    /// At most one decimal, with a point whatever the machine's culture: 12.5 stays "12.5" and 10
    /// gives "10".
    /// </summary>
    private static string F(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
