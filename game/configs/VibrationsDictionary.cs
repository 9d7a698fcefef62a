namespace Corvale.Quenchway.Configs;

/// <summary>The vibration parameters by kind; a kind left out has no entry. Authored as an object keyed by the kind's name.</summary>
public sealed class VibrationsDictionary
{
    public VibrationParameters? UIButtonClick;
    public VibrationParameters? RoundWin;
    public VibrationParameters? RoundLose;

    /// <summary>The entry of <paramref name="type"/>, if it has one.</summary>
    public bool TryGetValue(VibrationsTypes type, out VibrationParameters parameters)
    {
        var entry = Enum.IsDefined(type) ? Entry(type) : null;
        parameters = entry.GetValueOrDefault();
        return entry.HasValue;
    }

    /// <summary>Sets or, with null, removes the entry of <paramref name="type"/>.</summary>
    public void Set(VibrationsTypes type, VibrationParameters? parameters) => Entry(type) = parameters;

    // The one place that maps a kind to its authored field.
    private ref VibrationParameters? Entry(VibrationsTypes type)
    {
        switch (type)
        {
            case VibrationsTypes.UIButtonClick:
                return ref UIButtonClick;
            case VibrationsTypes.RoundWin:
                return ref RoundWin;
            case VibrationsTypes.RoundLose:
                return ref RoundLose;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "not a vibration kind");
        }
    }
}
