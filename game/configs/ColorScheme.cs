using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Configs;

/// <summary>One colour scheme: the shared materials it recolours and the colour for each of them.</summary>
/// <remarks>Materials are named as in the level materials catalogue and looked up by name when the scheme is applied.</remarks>
public sealed class ColorScheme
{
    private const string AddedMessage = "{0}: {1} has no colour for material '{2}'; it gets {3}";
    private const string BadColorMessage = "'{0}' is not a colour of the form #RRGGBB or #RRGGBBAA";

    /// <summary>The names of the materials this scheme recolours; their colours are remembered before and restored after.</summary>
    public List<string?> ColoredMaterialsList = [];

    /// <summary>The colour for each of those materials.</summary>
    public List<MaterialColor?> SchemeColors = [];

    /// <summary>
    /// Reads the colours, then brings <see cref="SchemeColors"/> to exactly one entry per distinct listed material:
    /// empty list entries go, missing entries are appended with the default colour, entries for unlisted materials
    /// and later duplicates go. Existing entries keep their order. Unreadable colours are reported under <paramref name="path"/>.
    /// </summary>
    public void Validate(ContentValidation? validation, string path)
    {
        // Colours are read first so that a problem is reported at the entry's place in the file.
        for (var i = 0; i < SchemeColors.Count; i++)
        {
            if (SchemeColors[i] is not { } entry)
            {
                continue;
            }

            if (Color.TryParseHex(entry.ShemeColor, out var color))
            {
                entry.SchemeColorValue.Value = color;
            }
            else
            {
                validation?.Error($"{path}.SchemeColors[{i}].ShemeColor", string.Format(BadColorMessage, entry.ShemeColor));
            }
        }

        ColoredMaterialsList.RemoveAll(string.IsNullOrEmpty);

        foreach (var material in ColoredMaterialsList)
        {
            if (!SchemeColors.Exists(entry => string.Equals(entry?.TargetMaterial, material, StringComparison.Ordinal)))
            {
                SchemeColors.Add(new MaterialColor { TargetMaterial = material, MaterialName = material });
                EngineLog.Warning(string.Format(AddedMessage, validation?.File ?? "colour scheme", path, material, MaterialColor.DefaultColor));
            }
        }

        SchemeColors.RemoveAll(entry => entry?.TargetMaterial is null || !ColoredMaterialsList.Contains(entry.TargetMaterial));

        var seen = new HashSet<string>(StringComparer.Ordinal);
        SchemeColors.RemoveAll(entry => !seen.Add(entry!.TargetMaterial!));

        foreach (var entry in SchemeColors)
        {
            entry!.MaterialName = entry.TargetMaterial;
        }
    }
}
