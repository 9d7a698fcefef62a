using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>
/// The engine's UI service: keeps the enabled canvases in drawing order, keeps their layout current (after the late
/// phase, and before pointer events), builds the draw list and finds the top-most pointer-catching graphic.
/// </summary>
public sealed class UISystem : IFramePhaseHandler
{
    private static readonly CanvasOrder Order = new();

    // Sorting through an IComparer wraps its Compare in a new delegate each time (64 B at the first press after a canvas
    // joined); the delegate is made once.
    private static readonly Comparison<Canvas> OrderComparison = Order.Compare;
    private readonly List<Canvas> _canvases = [];
    private bool _orderDirty;
    private int _sequence;

    private UISystem()
    {
    }

    /// <summary>Root canvases in drawing order: world-space ones first, then by sorting order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    public static UISystem For(Engine engine)
    {
        var system = engine.GetService<UISystem>();
        if (system is null)
        {
            system = new UISystem();
            engine.SetService(system);
            engine.AddPhaseHandler(FramePhase.EndOfLate, system);
        }

        return system;
    }

    /// <summary>Brings every canvas's root rectangle up to date with the screen (cheap when nothing changed).</summary>
    public void RefreshLayout()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].Refresh();
        }
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase) => RefreshLayout();

    /// <summary>Fills <paramref name="list"/> with what the canvases of <paramref name="mode"/> draw, back to front.</summary>
    public void BuildDrawList(UIDrawList list, CanvasRenderMode mode)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        SortIfNeeded();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.RenderMode != mode || !canvas.IsRootCanvas || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.Refresh();
            Walk(canvas.Transform, canvas, 1f, false, default, list);
        }
    }

    /// <summary>The top-most enabled raycast-target graphic under a screen point (pixels from the bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortIfNeeded();
        RefreshLayout();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRootCanvas || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hit = RaycastNode(canvas.Transform, canvas, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Sequence = _sequence++;
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkOrderDirty() => _orderDirty = true;

    private void SortIfNeeded()
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            _canvases.Sort(OrderComparison);
        }
    }

    private static void Walk(Transform t, Canvas canvas, float alpha, bool clipped, PixelRect clip, UIDrawList list)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf)
        {
            return;
        }

        var group = so.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        if (t is RectTransform rt)
        {
            var graphic = so.GetComponent<Graphic>();
            var drawGraphic = graphic is { Enabled: true };
            var mask = so.GetComponent<RectMask>() is { Enabled: true };
            if (drawGraphic || mask)
            {
                if (!TryGeometry(rt, canvas, clipped, clip, out var geometry))
                {
                    if (mask)
                    {
                        return;
                    }
                }
                else
                {
                    if (drawGraphic)
                    {
                        Populate(graphic!, list, geometry, alpha);
                    }

                    if (mask)
                    {
                        var bounds = Bounds(geometry);
                        clip = clipped ? Intersect(clip, bounds) : bounds;
                        clipped = true;
                    }
                }
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), canvas, alpha, clipped, clip, list);
        }
    }

    private static void Populate(Graphic graphic, UIDrawList list, in UIGeometry geometry, float alpha)
    {
        try
        {
            graphic.Populate(list, geometry, alpha);
        }
        catch (Exception e)
        {
            // Switched off so a broken graphic reports once instead of every frame.
            EngineLog.Error($"the graphic {graphic} failed to draw and was disabled: {e.Message}", graphic.SceneObject);
            graphic.Enabled = false;
        }
    }

    private static Graphic? RaycastNode(Transform t, Canvas canvas, Vector2 point)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf)
        {
            return null;
        }

        if (so.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        var rt = t as RectTransform;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (rt is not null && so.GetComponent<RectMask>() is { Enabled: true }
            && (!canvas.ToScreenCorners(rt, corners) || !Contains(corners, point)))
        {
            return null;
        }

        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), canvas, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (rt is not null && so.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } graphic
            && canvas.ToScreenCorners(rt, corners) && Contains(corners, point))
        {
            return graphic;
        }

        return null;
    }

    private static bool TryGeometry(RectTransform rt, Canvas canvas, bool clipped, PixelRect clip, out UIGeometry geometry)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!canvas.ToScreenCorners(rt, c))
        {
            geometry = default;
            return false;
        }

        var right = c[3] - c[0];
        var up = c[1] - c[0];
        var width = right.Length();
        var height = up.Length();
        var rect = rt.Rect;
        var ppu = rect.Height > 1e-6f ? height / rect.Height : rect.Width > 1e-6f ? width / rect.Width : canvas.ScaleFactor;
        var rotation = width > 1e-6f ? MathF.Atan2(right.Y, right.X) * (180f / MathF.PI) : 0f;
        geometry = new UIGeometry((c[0] + c[2]) * 0.5f, new Vector2(width, height), rotation, ppu, clipped, clip);
        return true;
    }

    private static PixelRect Bounds(in UIGeometry g)
    {
        // The axis-aligned box around the (possibly turned) rectangle.
        var rad = g.RotationDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var w = (MathF.Abs(g.Size.X * cos) + MathF.Abs(g.Size.Y * sin)) * 0.5f;
        var h = (MathF.Abs(g.Size.X * sin) + MathF.Abs(g.Size.Y * cos)) * 0.5f;
        return new PixelRect(g.Center.X - w, g.Center.Y - h, w * 2f, h * 2f);
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return new PixelRect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    /// <summary>Whether a point lies in the convex quad, either winding; a quad without area contains nothing.</summary>
    internal static bool Contains(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        if (MathF.Abs(Cross(quad[3] - quad[0], quad[1] - quad[0])) < 1e-6f)
        {
            return false;
        }

        bool positive = false, negative = false;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) & 3];
            var cross = Cross(b - a, p - a);
            positive |= cross > 0f;
            negative |= cross < 0f;
        }

        return !(positive && negative);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? x, Canvas? y)
        {
            if (ReferenceEquals(x, y))
            {
                return 0;
            }

            if (x is null || y is null)
            {
                return x is null ? -1 : 1;
            }

            var mx = x.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
            var my = y.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
            if (mx != my)
            {
                return mx.CompareTo(my);
            }

            return x.SortingOrder != y.SortingOrder ? x.SortingOrder.CompareTo(y.SortingOrder) : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
