namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// A shared surface description: a main colour, an optional texture, a shader kind and named float properties.
/// Renderers hold a reference, so changing a material changes everything drawn with it; copy it to change one user only.
/// </summary>
public sealed class Material
{
    /// <summary>The property the main colour is also known by.</summary>
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;
    private Color _color;

    public Material(string name = "Material", MaterialShader shader = MaterialShader.Lit)
        : this(name, shader, Color.White)
    {
    }

    public Material(string name, MaterialShader shader, Color color)
    {
        Name = name;
        Shader = shader;
        _color = color;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal);
    }

    /// <summary>A new material with the same name, shader, colour, texture and properties as <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        _color = source._color;
        MainTexture = source.MainTexture;
        RenderQueue = source.RenderQueue;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public MaterialShader Shader { get; set; }

    /// <summary>The main colour (also readable as the colour property "_Color").</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                Version++;
            }
        }
    }

    public Texture? MainTexture { get; set; }

    /// <summary>Draw order among transparent materials; higher draws later.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Bumped on every change, for backends that cache derived state.</summary>
    public int Version { get; private set; }

    public bool IsTransparent => Shader == MaterialShader.Transparent || _color.A < 0.999f;

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || string.Equals(name, ColorProperty, StringComparison.Ordinal);

    /// <summary>The named float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_floats.TryGetValue(name, out var old) || !old.Equals(value))
        {
            _floats[name] = value;
            Version++;
        }
    }

    /// <summary>A named colour; "_Color" is the main colour.</summary>
    public Color GetColor(string name) =>
        string.Equals(name, ColorProperty, StringComparison.Ordinal) ? _color : _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.Equals(name, ColorProperty, StringComparison.Ordinal))
        {
            Color = value;
            return;
        }

        _colors[name] = value;
        Version++;
    }


    public override string ToString() => Name;
}
