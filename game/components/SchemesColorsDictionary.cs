using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Components;

/// <summary>The colour a picture takes in each colour scheme.</summary>
public sealed class SchemesColorsDictionary : Dictionary<ColorSchemes, Color>
{
}
