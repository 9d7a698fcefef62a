using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>The haptic feedback of every vibration kind, authored in content/config/VibrationsConfig.json.</summary>
public sealed class VibrationsConfig : IContentValidation
{
    public VibrationsDictionary Vibrations = new();

    /// <summary>Rejects a file that wrote the vibrations as null.</summary>
    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        NullFields.Present(validation, Vibrations, nameof(Vibrations), NullFields.NullObjectMessage);
    }
}
