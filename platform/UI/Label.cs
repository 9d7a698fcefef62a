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

    private float _fontSize = 56f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private bool _bold = true;
    private bool _wordWrap;
    private Color _outlineColor = Color.Black;
    private float _outlineWidth;

    public string Text
    {
        get => _text;
        set
        {
            var text = value ?? string.Empty;
            if (!string.Equals(_text, text, StringComparison.Ordinal))
            {
                _text = text;
                Changed();
            }
        }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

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
