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
        var entry = type switch
        {
            VibrationsTypes.UIButtonClick => UIButtonClick,
            VibrationsTypes.RoundWin => RoundWin,
            VibrationsTypes.RoundLose => RoundLose,
            _ => null,
        };
        parameters = entry.GetValueOrDefault();
        return entry.HasValue;
    }

    /// <summary>Sets or, with null, removes the entry of <paramref name="type"/>.</summary>
    public void Set(VibrationsTypes type, VibrationParameters? parameters)
    {
        switch (type)
        {
            case VibrationsTypes.UIButtonClick:
                UIButtonClick = parameters;
                break;
            case VibrationsTypes.RoundWin:
                RoundWin = parameters;
                break;
            case VibrationsTypes.RoundLose:
                RoundLose = parameters;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "not a vibration kind");
        }
    }
}
