using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Components;

/// <summary>The sprite a picture shows in each colour scheme.</summary>
public sealed class SchemesSpritesDictionary : Dictionary<ColorSchemes, Sprite>
{
}
