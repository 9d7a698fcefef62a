/*
 * Times four kinds of frame in one window: engine and direct drawing, each with fixed and with
 * changing text. Run builds the canvas, lays it out once and has DirectDraws turn the resulting
 * draw list into ready rectangles and text, so both sides start from the same commands. Every
 * frame goes through Present, which adds its drawing time to the static _issueTicks; Measure
 * zeroes that sum, repeats the frame and returns averages. Run combines these over the rounds and
 * prints engine against direct.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Raylib.Hosting;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Raylib.UI;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;
using Image = Stoneleaf.Platform.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Quenchway.Bench.UI;

/// <summary>
/// Frame cost of 200 UI elements through the engine's layout, draw list and Raylib UI renderer, idle and with one text
/// changing every frame, against the same picture issued directly through Raylib-cs from precomputed rectangles and
/// text positions, measured in one run in one window (needs a display).
/// </summary>
public static unsafe class UIDrawBench
{
    private const int Elements = 200;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 200;
    private const int Rounds = 7;

    public static void Run(TextWriter output)
    {
        if (!RaylibHost.HasDisplay())
        {
            output.WriteLine("UIDrawBench skipped: no display (set DISPLAY, e.g. run under Xvfb)");
            return;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Quenchway UI draw benchmark");
        // Zero leaves the frame rate uncapped, so raylib adds no wait of its own to the measured
        // frame time.
        RL.SetTargetFPS(0);
        try
        {
            using var engine = new Engine();
            Screen.For(engine).SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
            var counter = BuildCanvas();
            var texts = new string[60];
            for (var i = 0; i < texts.Length; i++)
            {
                texts[i] = i.ToString(CultureInfo.InvariantCulture);
            }

            using var backend = new RaylibRenderBackend(engine.Options.ContentDirectory);
            using var renderer = RaylibUIRenderer.Install(engine, backend, engine.Options.ContentDirectory);
            var ui = UISystem.For(engine);
            // The layout has to be current before DirectDraws reads the draw list, because it
            // fixes its rectangles and text positions from that one reading.
            ui.RefreshLayout();
            var direct = new DirectDraws(ui, renderer.Font, counter);
            // Both text-changing frames share this counter. It is raised before use, so
            // consecutive frames always get different strings, wrapping after 60.
            var frame = 0;

            Action engineIdle = () => Present(() =>
            {
                ui.RefreshLayout();
                renderer.Draw(CanvasRenderMode.ScreenSpace);
            });
            Action engineText = () => Present(() =>
            {
                counter.Text = texts[++frame % texts.Length];
                ui.RefreshLayout();
                renderer.Draw(CanvasRenderMode.ScreenSpace);
            });
            Action directIdle = () => Present(() => direct.Draw(null));
            Action directText = () => Present(() => direct.Draw(texts[++frame % texts.Length]));
            // The order matters below: each engine frame sits at an even index with its direct
            // counterpart right after it. The round ratios (0/1 and 2/3) and Row rely on this
            // pairing.
            Action[] frames = [engineIdle, directIdle, engineText, directText];

            // Warm every path and let tiered compilation settle, then alternate blocks so drift hits all sides alike.
            foreach (var f in frames)
            {
                Repeat(f, WarmupFrames);
            }

            Thread.Sleep(500);
            foreach (var f in frames)
            {
                Repeat(f, WarmupFrames);
            }

            var ms = new double[frames.Length];
            var bytes = new long[frames.Length];
            var issue = new double[frames.Length];

            // Each round's own engine/direct issuing ratio too: on a shared machine the median of the rounds' ratios
            // holds better than the ratio of the means, which one disturbed block can move.
            var roundRatios = new[] { new double[Rounds], new double[Rounds] };
            for (var round = 0; round < Rounds; round++)
            {
                var roundIssue = new double[frames.Length];
                for (var k = 0; k < frames.Length; k++)
                {
                    // Dividing each round's result by Rounds while adding leaves the mean over all
                    // rounds. The bytes are kept as a plain total and divided in PerFrame, by 200
                    // * 7 = 1400 frames.
                    ms[k] += Measure(frames[k], out var allocated, out roundIssue[k]) / Rounds;
                    issue[k] += roundIssue[k] / Rounds;
                    bytes[k] += allocated;
                }

                roundRatios[0][round] = roundIssue[0] / roundIssue[1];
                roundRatios[1][round] = roundIssue[2] / roundIssue[3];
            }

            double PerFrame(int k) => bytes[k] / (double)(MeasuredFrames * Rounds);
            output.WriteLine($"UIDrawBench: {Elements} UI elements ({direct.Count} draw commands), {MeasuredFrames * Rounds} frames each, {RL.GetRenderWidth()} x {RL.GetRenderHeight()}");
            void Row(string name, int engineIndex)
            {
                var d = engineIndex + 1;
                output.WriteLine($"  {name,-12} engine {ms[engineIndex],7:F3} ms/frame (issuing {issue[engineIndex],6:F3} ms, {PerFrame(engineIndex):F1} B/frame)  direct {ms[d],7:F3} ms/frame (issuing {issue[d],6:F3} ms)");
                // Sorted, so index 7 / 2 = 3 is the middle of the seven ratios and the two ends
                // are the minimum and maximum. An even Rounds would have no single middle value.
                var ratios = roundRatios[engineIndex / 2].Order().ToArray();
                output.WriteLine($"  {string.Empty,-12} ratio engine/direct {ms[engineIndex] / ms[d],5:F2} per frame, {issue[engineIndex] / issue[d],5:F2} issuing; issuing by round median {ratios[Rounds / 2]:F2} (min {ratios[0]:F2}, max {ratios[^1]:F2})");
            }

            Row("idle", 0);
            Row("text change", 2);
        }
        finally
        {
            // The using variables belong to the try block, so renderer, backend and engine are
            // disposed, in that order, before the window closes, even after an exception.
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Raw Stopwatch ticks summed by Present. Measure resets it at the start of a block, which also
    /// drops what the warm-up frames added.
    /// </summary>
    private static long _issueTicks;

    /// <summary>One frame; the time spent issuing the draws (before the batch is flushed and presented) is summed apart.</summary>
    private static void Present(Action draw)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var start = Stopwatch.GetTimestamp();
        // For the engine frames this covers the layout refresh as well as the drawing, since their
        // delegates do both.
        draw();
        _issueTicks += Stopwatch.GetTimestamp() - start;
        RL.EndDrawing();
    }

    private static void Repeat(Action frame, int count)
    {
        for (var i = 0; i < count; i++)
        {
            frame();
        }
    }

    /// <summary>
    /// Returns the mean milliseconds of a whole frame, including clearing and EndDrawing, while
    /// issueMs holds the mean of the drawing part alone. At 10,000,000 ticks per second, a sum of
    /// 4,000,000 ticks is 400 ms, or 2 ms for each of the 200 frames. The allocation figure is the
    /// block's total and counts this thread only.
    /// </summary>
    private static double Measure(Action frame, out long allocated, out double issueMs)
    {
        _issueTicks = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Repeat(frame, MeasuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        issueMs = _issueTicks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        return elapsed.TotalMilliseconds / MeasuredFrames;
    }

    /// <summary>The same canvas as the layout benchmark: rows of a rounded panel, a gauge and a label, plus a counter.</summary>
    private static Label BuildCanvas()
    {
        var root = UIObject.Create("Canvas");
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        var holder = UIObject.Create<Image>("Holder", root.Transform);
        holder.RectTransform.Stretch();
        holder.Color = Stoneleaf.Platform.Rendering.Color.FromHex("#1E2A38");
        var counter = UIObject.Create<Label>("Counter", holder.Transform);
        counter.Text = "0";
        // (200 - 2) / 3 gives 66 rows of three elements, 198 in all; the holder and the counter
        // make 200. The canvas root is not counted.
        for (var i = 0; i < (Elements - 2) / 3; i++)
        {
            var panel = UIObject.Create<Image>($"Row{i}", holder.Transform);
            panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f * i), new Vector2(900f, 18f));
            panel.Type = ImageType.Sliced;
            panel.CornerRadius = 6f;
            panel.Color = Stoneleaf.Platform.Rendering.Color.FromHex("#3A86FF");
            var gauge = UIObject.Create<Image>("Gauge", panel.Transform);
            gauge.RectTransform.Stretch();
            gauge.Type = ImageType.Filled;
            gauge.FillAmount = (i % 10) / 10f;
            gauge.Color = Stoneleaf.Platform.Rendering.Color.FromHex("#FFCA3A");
            var label = UIObject.Create<Label>("Text", panel.Transform);
            label.Text = "Row";
            label.FontSize = 16f;
        }

        return counter;
    }

    /// <summary>
    /// The engine's picture written straight against Raylib-cs: every rectangle, rounding and text position worked out
    /// once, and only the changing counter encoded and measured per frame.
    /// </summary>
    private sealed class DirectDraws
    {
        private readonly List<Entry> _entries = [];
        private readonly Font _font;
        /// <summary>
        /// Index of the counter's entry, or -1 when no command matched; with -1, Draw uses the
        /// prepared text for every entry.
        /// </summary>
        private readonly int _counter = -1;
        /// <summary>
        /// Reused each frame so that encoding the counter allocates nothing. The text must encode
        /// to at most 63 bytes, leaving room for the closing zero.
        /// </summary>
        private readonly byte[] _utf8 = new byte[64];

        public DirectDraws(UISystem ui, Font font, Label counter)
        {
            _font = font;
            var list = new UIDrawList(256);
            ui.BuildDrawList(list, CanvasRenderMode.ScreenSpace);
            var height = (float)RL.GetRenderHeight();
            foreach (var c in list.Commands)
            {
                // Commands give a centre with y growing upwards; raylib wants the top left corner
                // with y growing downwards. At height 960, a centre y of 950 and a height of 18
                // give 960 - 950 - 9 = 1.
                var rect = new Rectangle(c.Center.X - (c.Size.X * 0.5f), height - c.Center.Y - (c.Size.Y * 0.5f), c.Size.X, c.Size.Y);
                var color = RaylibRenderBackend.ToRaylib(c.Color);
                switch (c.Kind)
                {
                    case UIDrawKind.Text:
                        // Matched by reference, not by content, so another label that merely shows
                        // equal text in a different string is not taken for the counter.
                        if (ReferenceEquals(c.Text, counter.Text))
                        {
                            _counter = _entries.Count;
                        }

                        // The bytes are later passed as a bare pointer, so the text needs its own
                        // closing zero to mark the end.
                        var bytes = Encoding.UTF8.GetBytes(c.Text + "\0");
                        var size = MathF.Max(1f, c.FontSize);
                        _entries.Add(new Entry(UIDrawKind.Text, rect, 0f, color, bytes, size, Place(bytes, rect, size)));
                        break;
                    case UIDrawKind.Fill:
                        // The fill keeps the left edge and shortens the width. The radius is then
                        // limited to half the shorter side of what remains: a part 10 wide and 18
                        // high turns a radius of 6 into 5.
                        var part = rect with { Width = rect.Width * Math.Clamp(c.FillAmount, 0f, 1f) };
                        _entries.Add(Rounded(part, MathF.Min(c.CornerRadius, MathF.Min(part.Width, part.Height) * 0.5f), color));
                        break;
                    case UIDrawKind.RoundedRect:
                        _entries.Add(Rounded(rect, c.CornerRadius, color));
                        break;
                    default:
                        _entries.Add(new Entry(UIDrawKind.Rect, rect, 0f, color, null, 0f, default));
                        break;
                }
            }
        }

        public int Count => _entries.Count;

        /// <summary>
        /// Draws the entries in list order, so later ones cover earlier ones. A null counterText
        /// draws the counter from its prepared bytes and position, like the other texts.
        /// </summary>
        public void Draw(string? counterText)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                switch (e.Kind)
                {
                    case UIDrawKind.Rect:
                        RL.DrawRectangleRec(e.Rect, e.Color);
                        break;
                    case UIDrawKind.RoundedRect:
                        RL.DrawRectangleRounded(e.Rect, e.Roundness, 10, e.Color);
                        break;
                    case UIDrawKind.Text when i == _counter && counterText is not null:
                        var n = Encoding.UTF8.GetBytes(counterText, _utf8);
                        // The buffer still holds the previous text: after "59", writing "0"
                        // changes only the first byte, and without this zero "09" would be drawn.
                        _utf8[n] = 0;
                        DrawText(_utf8, Place(_utf8, e.Rect, e.FontSize), e.FontSize, e.Color);
                        break;
                    case UIDrawKind.Text:
                        DrawText(e.Text!, e.At, e.FontSize, e.Color);
                        break;
                }
            }
        }

        private static Entry Rounded(Rectangle rect, float radius, Raylib_cs.Color color)
        {
            var shortSide = MathF.Min(rect.Width, rect.Height);
            // Raylib takes roundness as a share of half the shorter side: radius 6 on a side of 18
            // gives 12 / 18, about 0.67. Tiny radii and empty rectangles become plain ones, which
            // also avoids dividing by zero.
            return radius <= 0.5f || shortSide <= 0f
                ? new Entry(UIDrawKind.Rect, rect, 0f, color, null, 0f, default)
                : new Entry(UIDrawKind.RoundedRect, rect, Math.Clamp(radius * 2f / shortSide, 0f, 1f), color, null, 0f, default);
        }

        /// <summary>
        /// Centres zero-terminated text in the box and rounds to whole pixels. A box at x = 100, 50
        /// wide, with text 20 wide gives x = 115.
        /// </summary>
        private Vector2 Place(byte[] text, Rectangle box, float size)
        {
            fixed (byte* p = text)
            {
                var measured = RL.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f);
                return new Vector2(
                    MathF.Round(box.X + ((box.Width - measured.X) * 0.5f)),
                    MathF.Round(box.Y + ((box.Height - measured.Y) * 0.5f)));
            }
        }

        private void DrawText(byte[] text, Vector2 at, float size, Raylib_cs.Color color)
        {
            fixed (byte* p = text)
            {
                // The letter spacing, 2% of the size, must equal the one measured in Place, or the
                // text would sit off centre.
                RL.DrawTextEx(_font, (sbyte*)p, at, size, size * 0.02f, color);
            }
        }

        /// <summary>
        /// One prepared draw. Roundness matters only for rounded rectangles; Text, FontSize and At
        /// are filled only for text, where Rect is the box to centre in.
        /// </summary>
        private readonly record struct Entry(UIDrawKind Kind, Rectangle Rect, float Roundness, Raylib_cs.Color Color, byte[]? Text, float FontSize, Vector2 At);
    }
}
