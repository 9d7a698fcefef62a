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

    // The screen canvases' draw list kept from frame to frame: built again only when something other than a graphic's own
    // values changed (see Changed), else patched where graphics changed. World-space canvases move with their camera, so
    // theirs is built every frame.
    private readonly UIDrawList _screenList = new(256);
    private readonly UIDrawList _worldList = new(64);
    private readonly UIDrawList _patch = new(4);
    private readonly List<Graphic> _changedGraphics = [];
    private int _version;
    private int _screenVersion = -1;
    private int _screenStructure = -1;
    private Inherited[] _inherited = new Inherited[16];
    private bool _orderDirty;
    private int _sequence;

    private readonly Engine _engine;

    private UISystem(Engine engine)
    {
        _engine = engine;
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
            system = new UISystem(engine);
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

    /// <summary>
    /// What the canvases of <paramref name="mode"/> draw this frame, back to front. The screen's list is kept between
    /// frames: built again when the tree, a pose or layout, an active or enabled switch, a group or a canvas changed, and
    /// otherwise patched where a graphic's own values changed, so an unchanged screen costs nothing to list. The list is
    /// the system's own and holds until the next call.
    /// </summary>
    public UIDrawList DrawList(CanvasRenderMode mode)
    {
        if (mode != CanvasRenderMode.ScreenSpace)
        {
            BuildDrawList(_worldList, mode);
            return _worldList;
        }

        // Brings the canvases up to date with the screen first: a new size changes their layout, which counts as a change.
        SortIfNeeded();
        RefreshLayout();
        var structure = _engine.World.StructureVersion;
        if (_version != _screenVersion || structure != _screenStructure || !TryPatch())
        {
            var version = _version;
            BuildDrawList(_screenList, mode);
            _screenVersion = version;
            _screenStructure = structure;
        }

        ClearChangedGraphics();
        return _screenList;
    }

    /// <summary>Something the screen's draw list shows may have changed: it is built again at the next <see cref="DrawList"/>.</summary>
    public void Changed() => _version++;

    /// <summary>Tells the UI of <paramref name="component"/>'s engine (if it has one yet) that what it draws may have changed.</summary>
    internal static void ChangedOn(Component component)
    {
        if (component.IsAttached)
        {
            component.SceneObject.Engine.GetService<UISystem>()?.Changed();
        }
    }

    /// <summary>A graphic's own values changed: its commands in the screen's list are patched, if it is in the list as built.</summary>
    internal static void GraphicChanged(Graphic graphic)
    {
        // A graphic that was not listed in the last build is hidden, disabled or new: whatever shows it again is a change
        // of its own, which rebuilds the list.
        if (graphic.PatchQueued || graphic.DrawnList is not { } list || graphic.DrawnGeneration != list.Generation
            || graphic.SceneObject.Engine.GetService<UISystem>() is not { } system || !ReferenceEquals(list, system._screenList))
        {
            return;
        }

        graphic.PatchQueued = true;
        system._changedGraphics.Add(graphic);
    }

    /// <summary>Writes the changed graphics' commands over their old ones; false when one now makes a different number of them.</summary>
    private bool TryPatch()
    {
        for (var i = 0; i < _changedGraphics.Count; i++)
        {
            var graphic = _changedGraphics[i];
            if (!ReferenceEquals(graphic.DrawnList, _screenList) || graphic.DrawnGeneration != _screenList.Generation)
            {
                continue;
            }

            _patch.Clear();
            Populate(graphic, _patch, graphic.DrawnGeometry, graphic.DrawnAlpha);
            if (_patch.Count != graphic.DrawnCount)
            {
                return false;
            }

            var commands = _patch.Commands;
            for (var k = 0; k < commands.Length; k++)
            {
                _screenList.Overwrite(graphic.DrawnIndex + k, commands[k]);
            }
        }

        return true;
    }

    private void ClearChangedGraphics()
    {
        for (var i = 0; i < _changedGraphics.Count; i++)
        {
            _changedGraphics[i].PatchQueued = false;
        }

        _changedGraphics.Clear();
    }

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
            Walk(canvas, list);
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
            Changed();
        }
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Changed();
    }

    internal void MarkOrderDirty()
    {
        _orderDirty = true;
        Changed();
    }

    private void SortIfNeeded()
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            _canvases.Sort(OrderComparison);
        }
    }

    /// <summary>
    /// Adds the commands of one root canvas's tree, depth first. The tree is read from its flattened copy (rebuilt only
    /// when the scene's structure changed), so a frame touches each object's live state (active flags, groups, graphics,
    /// poses) without chasing the component and child lists of every object again.
    /// </summary>
    private void Walk(Canvas canvas, UIDrawList list)
    {
        var table = canvas.Nodes;
        table.Refresh(canvas.Transform);
        var nodes = table.Items;
        var count = table.Count;
        var depth = 0;
        var alpha = 1f;
        var clipped = false;
        PixelRect clip = default;
        var i = 0;
        while (i < count)
        {
            // Leaving subtrees gives back what their parents passed down.
            while (depth > 0 && i >= _inherited[depth - 1].End)
            {
                depth--;
                (alpha, clipped, clip) = (_inherited[depth].Alpha, _inherited[depth].Clipped, _inherited[depth].Clip);
            }

            ref readonly var n = ref nodes[i];
            if (!n.Object.ActiveSelf)
            {
                i = n.End;
                continue;
            }

            var nodeAlpha = alpha;
            if (n.Group is { Enabled: true } group)
            {
                nodeAlpha *= group.Alpha;
                if (nodeAlpha <= 0f)
                {
                    i = n.End;
                    continue;
                }
            }

            var nodeClipped = clipped;
            var nodeClip = clip;
            if (n.Rect is { } rt)
            {
                var drawGraphic = n.Graphic is { Enabled: true };
                var mask = n.Mask is { Enabled: true };
                if (drawGraphic || mask)
                {
                    if (!TryGeometry(rt, canvas, clipped, clip, out var geometry))
                    {
                        if (mask)
                        {
                            i = n.End;
                            continue;
                        }
                    }
                    else
                    {
                        if (drawGraphic)
                        {
                            var graphic = n.Graphic!;
                            var before = list.Count;
                            Populate(graphic, list, geometry, nodeAlpha);
                            graphic.DrawnList = list;
                            graphic.DrawnGeneration = list.Generation;
                            graphic.DrawnIndex = before;
                            graphic.DrawnCount = list.Count - before;
                            graphic.DrawnGeometry = geometry;
                            graphic.DrawnAlpha = nodeAlpha;
                        }

                        if (mask)
                        {
                            var bounds = Bounds(geometry);
                            nodeClip = clipped ? Intersect(clip, bounds) : bounds;
                            nodeClipped = true;
                        }
                    }
                }
            }

            if (n.End > i + 1)
            {
                if (depth == _inherited.Length)
                {
                    Array.Resize(ref _inherited, depth * 2);
                }

                _inherited[depth++] = new Inherited(n.End, alpha, clipped, clip);
                (alpha, clipped, clip) = (nodeAlpha, nodeClipped, nodeClip);
            }

            i++;
        }
    }

    /// <summary>What a subtree's parents passed down, kept while the subtree is walked; <see cref="End"/> is where it ends.</summary>
    private readonly record struct Inherited(int End, float Alpha, bool Clipped, PixelRect Clip);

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
        // On a screen canvas the geometry follows from the rectangle's pose and layout alone (the canvas's scale is part
        // of the pose): reuse it while both stay the same. A world-space canvas moves with its camera every frame.
        var screen = canvas.RenderMode == CanvasRenderMode.ScreenSpace;
        if (screen && ReferenceEquals(rt.ScreenGeometryCanvas, canvas) && rt.ScreenGeometryPose == rt.Version && rt.ScreenGeometryLayout == rt.LayoutVersion)
        {
            geometry = rt.ScreenGeometry with { Clipped = clipped, Clip = clip };
            return true;
        }

        if (!TryWorkOutGeometry(rt, canvas, clipped, clip, out geometry))
        {
            return false;
        }

        if (screen)
        {
            rt.ScreenGeometry = geometry;
            rt.ScreenGeometryCanvas = canvas;
            rt.ScreenGeometryPose = rt.Version;
            rt.ScreenGeometryLayout = rt.LayoutVersion;
        }

        return true;
    }

    private static bool TryWorkOutGeometry(RectTransform rt, Canvas canvas, bool clipped, PixelRect clip, out UIGeometry geometry)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!canvas.ToScreenCorners(rt, c))
        {
            geometry = default;
            return false;
        }

        var right = c[3] - c[0];
        var up = c[1] - c[0];
        float width, height, rotation;
        if (right.Y == 0f && up.X == 0f)
        {
            // Upright, as nearly everything on a screen canvas is: no square roots or arc tangent needed.
            width = MathF.Abs(right.X);
            height = MathF.Abs(up.Y);
            rotation = right.X < 0f ? 180f : 0f;
        }
        else
        {
            width = right.Length();
            height = up.Length();
            rotation = width > 1e-6f ? MathF.Atan2(right.Y, right.X) * (180f / MathF.PI) : 0f;
        }

        var rect = rt.Rect;
        var ppu = rect.Height > 1e-6f ? height / rect.Height : rect.Width > 1e-6f ? width / rect.Width : canvas.ScaleFactor;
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
