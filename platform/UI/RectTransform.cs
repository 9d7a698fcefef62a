using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot, an
/// anchored position and a size delta. The local position follows from them; layout is recomputed only when one of
/// them, or the parent's rectangle, changes, and children are relaid out only when this rectangle's size changed.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private UIRect _rect = new(-50f, -50f, 100f, 100f);
    private Vector3 _appliedLocalPosition;
    private bool _applying;
    private UISystem? _ui;

    public RectTransform(SceneObject sceneObject)
        : base(sceneObject)
    {
    }

    // Where this rectangle lands on a screen canvas, as last worked out by the UI's draw list, and the pose and layout
    // versions it was worked out at: a rectangle whose pose and layout stay the same is not worked out again.
    internal UIGeometry ScreenGeometry;
    internal Canvas? ScreenGeometryCanvas;
    internal int ScreenGeometryPose = -1;
    internal int ScreenGeometryLayout = -1;

    /// <summary>Bumped whenever this rectangle's size, place or pose (own or a parent's) may have changed.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayoutValue(ref _anchorMin, value);
    }

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayoutValue(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and rotated by, 0..1 across it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayoutValue(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the point the anchors and pivot give within the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetLayoutValue(ref _anchoredPosition, value);
    }

    /// <summary>The size minus the distance between the anchors: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayoutValue(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + (_sizeDelta * _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
            Relayout();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public UIRect Rect => _rect;

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>Sets the size, keeping the anchors (the size delta becomes what is needed).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize() * (_anchorMax - _anchorMin));

    /// <summary>Anchors all four edges to the parent's edges with no offsets, so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>Sets anchors and pivot to the same point (e.g. (0.5, 1) for the top centre) and places the rectangle there.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchorAndPivot;
        _anchorMax = anchorAndPivot;
        _pivot = anchorAndPivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Relayout();
    }

    /// <summary>
    /// Writes the four corners in world space: bottom left, top left, top right, bottom right. For a screen canvas the
    /// world is screen pixels from the bottom left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var m = LocalToWorldMatrix;
        var r = _rect;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>
    /// Writes the four corners in screen pixels from the bottom left (same order as <see cref="GetWorldCorners"/>),
    /// through the camera of a world-space canvas. False when the object is on no canvas or behind the camera.
    /// </summary>
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        var canvas = Canvas.RootOf(this);
        return canvas is not null && canvas.ToScreenCorners(this, corners);
    }

    /// <summary>The screen pixels the rectangle covers (its bounding box when rotated); empty when not on screen.</summary>
    public PixelRect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!GetScreenCorners(c))
        {
            return default;
        }

        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The centre of the rectangle in screen pixels, where a scripted pointer presses it.</summary>
    public Vector2 GetScreenCenter()
    {
        var r = GetScreenRect();
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    protected override void OnPoseChanged()
    {
        LayoutVersion++;
        UIChanged();
        if (_applying)
        {
            return;
        }

        // Someone set the local position directly (a tween, a joystick handle): keep it and read the anchored position back.
        var p = LocalPosition;
        if (p.X != _appliedLocalPosition.X || p.Y != _appliedLocalPosition.Y)
        {
            _appliedLocalPosition = p;
            _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect());
        }
    }

    internal override void ActiveSelfChanged() => UIChanged();

    protected override void OnHierarchyOrderChanged()
    {
        LayoutVersion++;
        UIChanged();
        Relayout();
    }

    /// <summary>Tells the UI that what it draws may have changed (the system is looked up once it exists).</summary>
    private void UIChanged() => (_ui ??= SceneObject.Engine.GetService<UISystem>())?.Changed();

    private UIRect ParentRect() => Parent is RectTransform p ? p._rect : default;

    private Vector2 ParentSize() => Parent is RectTransform p ? p._rect.Size : Vector2.Zero;

    private Vector2 AnchorReference(UIRect parent) =>
        parent.Min + (parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));

    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Relayout();
        }
    }

    private void Relayout()
    {
        var parent = ParentRect();
        var size = (parent.Size * (_anchorMax - _anchorMin)) + _sizeDelta;
        var rect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var position = AnchorReference(parent) + _anchoredPosition;
        var sizeChanged = rect != _rect;
        _rect = rect;
        LayoutVersion++;
        UIChanged();

        var current = LocalPosition;
        var target = new Vector3(position.X, position.Y, current.Z);
        _appliedLocalPosition = target;
        if (current != target)
        {
            _applying = true;
            try
            {
                LocalPosition = target;
            }
            finally
            {
                _applying = false;
            }
        }

        if (sizeChanged)
        {
            for (var i = 0; i < ChildCount; i++)
            {
                if (GetChild(i) is RectTransform child)
                {
                    child.Relayout();
                }
            }
        }
    }
}
