using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.UI;

/// <summary>A text label: one string in the UI font, placed in its rectangle by alignment, optionally outlined over the 3D view.</summary>
public sealed class Label : Graphic
{
    private string _text = string.Empty;

    public Label()
    {
        // Labels sit on buttons and panels; letting them catch the pointer would only hide what is under them.
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 56f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; } = true;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    protected internal override void Populate(UIDrawList list, in UIGeometry geometry, float alpha)
    {
        var color = DrawColor(alpha);
        if (_text.Length == 0 || color.A <= 0f)
        {
            return;
        }

        ref var t = ref list.Add(UIDrawKind.Text, geometry, color, Material);
        t.Text = _text;
        t.FontSize = FontSize * geometry.PixelsPerUnit;
        t.Alignment = Alignment;
        t.Bold = Bold;
        t.WordWrap = WordWrap;
        t.OutlineColor = OutlineColor with { A = OutlineColor.A * alpha };
        t.OutlineWidth = OutlineWidth * geometry.PixelsPerUnit;
    }
}
