using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway;

/// <summary>Marks a position while a level is authored (drawn as a coloured ball by level tools); it does nothing at run time.</summary>
public sealed class EditorPoint : Behaviour
{
    internal Color _color = Color.White;
    internal float _radius = 0.3f;

    public Color Color => _color;

    public float Radius => _radius;
}
