using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Configs;

/// <summary>The colour one shared material takes in one colour scheme.</summary>
public sealed class MaterialColor
{
    /// <summary>The colour an entry gets when the file leaves it out.</summary>
    public const string DefaultColor = "#FFFFFFFF";

    /// <summary>The material's name for people reading the file; filled in by the check.</summary>
    public string? MaterialName;

    /// <summary>The name of the shared material to recolour (see the level materials catalogue).</summary>
    public string? TargetMaterial;

    /// <summary>The colour as "#RRGGBB" or "#RRGGBBAA"; read into <see cref="SchemeColorValue"/> by the check.</summary>
    public string ShemeColor = DefaultColor;

    /// <summary>The colour for the material in this scheme; only its current value is read.</summary>
    public ObservableValue<Color> SchemeColorValue { get; } = new(Color.White);
}
