using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.UI;

/// <summary>
/// The root of a UI tree: a screen canvas whose units map to pixels through its <see cref="CanvasScaler"/>, or a
/// world-space canvas placed in the 3D scene and drawn through a camera. Higher sorting orders draw (and catch the
/// pointer) on top; screen canvases are always over world-space ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode;
    private int _sortingOrder;
    private Vector2 _size = new(200f, 50f);
    private float _scale = 0.01f;
    private bool _worldDirty = true;
    private int _screenVersion = -1;
    private int _scalerVersion = -1;
    private CanvasScaler? _scaler;
    private UISystem? _system;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value)
            {
                return;
            }

            _renderMode = value;
            _worldDirty = true;
            _screenVersion = -1;
            _system?.MarkOrderDirty();
            Refresh();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                _system?.MarkOrderDirty();
            }
        }
    }

    /// <summary>The camera a world-space canvas is seen through; the main camera when unset.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>A world-space canvas's size in canvas units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            _worldDirty = true;
            Refresh();
        }
    }

    /// <summary>World units per canvas unit of a world-space canvas.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            _scale = value;
            _worldDirty = true;
            Refresh();
        }
    }

    /// <summary>Pixels per canvas unit of a screen canvas (1 without a scaler).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The pixels a screen canvas covers (inside the letterbox bars, if any).</summary>
    public PixelRect ScreenArea { get; private set; }

    /// <summary>False for a canvas nested in another canvas's tree: the outer one lays out and draws it.</summary>
    public bool IsRootCanvas { get; private set; } = true;

    public RectTransform RectTransform => SceneObject.Rect();

    internal int Sequence { get; set; }

    /// <summary>This canvas's tree flattened for drawing, and the scene structure it was flattened at (see <see cref="UISystem"/>).</summary>
    internal UINodes Nodes { get; } = new();

    /// <summary>The top-most canvas above (or on) <paramref name="transform"/>, the one that places it on screen.</summary>
    public static Canvas? RootOf(Transform transform)
    {
        Canvas? found = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Brings the root rectangle up to date with the screen size and scaler; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (!IsAlive || !IsRootCanvas || SceneObject.Transform is not RectTransform rt)
        {
            return;
        }

        if (_renderMode == CanvasRenderMode.WorldSpace)
        {
            if (_worldDirty)
            {
                _worldDirty = false;
                rt.SizeDelta = _size;
                rt.LocalScale = new Vector3(_scale, _scale, _scale);
            }

            return;
        }

        var screen = Screen.For(SceneObject.Engine);
        var scaler = GetComponent<CanvasScaler>();
        var scalerVersion = scaler?.Version ?? -2;
        if (screen.Version == _screenVersion && scalerVersion == _scalerVersion && ReferenceEquals(scaler, _scaler))
        {
            return;
        }

        _screenVersion = screen.Version;
        _scalerVersion = scalerVersion;
        _scaler = scaler;
        float w = screen.Width, h = screen.Height;
        var (scale, size, offset) = scaler?.Compute(w, h) ?? (1f, new Vector2(w, h), Vector2.Zero);
        ScaleFactor = scale;
        ScreenArea = new PixelRect(offset.X, offset.Y, size.X * scale, size.Y * scale);
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.Place(Vector2.Zero, offset, size);
    }

    /// <summary>Screen pixels of a rectangle on this canvas; false when behind a world-space canvas's camera.</summary>
    public bool ToScreenCorners(RectTransform rect, Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        rect.GetWorldCorners(world);
        if (_renderMode == CanvasRenderMode.ScreenSpace)
        {
            for (var i = 0; i < 4; i++)
            {
                corners[i] = new Vector2(world[i].X, world[i].Y);
            }

            return true;
        }

        var camera = WorldCamera ?? Camera.Main;
        if (camera is null)
        {
            return false;
        }

        for (var i = 0; i < 4; i++)
        {
            var p = camera.WorldToScreenPoint(world[i]);
            if (p.Z <= camera.NearClipPlane)
            {
                return false;
            }

            corners[i] = new Vector2(p.X, p.Y);
        }

        return true;
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.Transform is not UI.RectTransform)
        {
            EngineLog.Error($"the canvas on {Name} needs a RectTransform: create its object with UIObject.Create", SceneObject);
            return;
        }

        var parent = SceneObject.Transform.Parent;
        IsRootCanvas = parent is null || RootOf(parent) is null;
        _screenVersion = -1;
        _worldDirty = true;
        Refresh();
        _system = UISystem.For(SceneObject.Engine);
        _system.Register(this);
        Events.EventSystem.For(SceneObject.Engine);
    }

    protected internal override void OnDisabled()
    {
        _system?.Unregister(this);
    }
}
