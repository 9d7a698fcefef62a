using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>Something a UI object shows: it adds its draw commands and, when it is a raycast target, catches the pointer.</summary>
/// <remarks>
/// Every value a graphic draws with is set through a property that tells the UI (<see cref="Changed"/>), so the screen's
/// draw list is patched in place instead of built again from the whole tree.
/// </remarks>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private Material? _material;

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>A multiplier over <see cref="Color"/> for state feedback (a pressed or disabled button), white by default.</summary>
    public Color Tint
    {
        get => _tint;
        set => Set(ref _tint, value);
    }

    /// <summary>Whether the graphic catches the pointer and so receives pointer events (and blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An optional material a backend may draw the graphic with.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(_material, value))
            {
                _material = value;
                Changed();
            }
        }
    }

    public RectTransform RectTransform => SceneObject.Rect();

    /// <summary>Where this graphic's commands were put the last time a draw list was built: list, build, place, count, geometry and alpha.</summary>
    internal UIDrawList? DrawnList { get; set; }

    internal int DrawnGeneration { get; set; }

    internal int DrawnIndex { get; set; }

    internal int DrawnCount { get; set; }

    internal UIGeometry DrawnGeometry { get; set; }

    internal float DrawnAlpha { get; set; }

    /// <summary>True while the graphic waits in its UI's list of graphics to patch.</summary>
    internal bool PatchQueued { get; set; }

    /// <summary>The colour to draw with: colour, tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = _color * _tint;
        return c with { A = c.A * alpha };
    }

    /// <summary>Adds this graphic's commands for this frame; <paramref name="alpha"/> is the product of the canvas groups above it.</summary>
    protected internal abstract void Populate(UIDrawList list, in UIGeometry geometry, float alpha);

    /// <summary>Sets a drawn value, telling the UI when it changed.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }

    /// <summary>Tells the UI that what this graphic draws changed.</summary>
    private protected void Changed()
    {
        if (IsAttached)
        {
            UISystem.GraphicChanged(this);
        }
    }

    internal override void EnabledFlagChanged() => UISystem.ChangedOn(this);
}
