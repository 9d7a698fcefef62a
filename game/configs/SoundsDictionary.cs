/*
 * Keeps one optional clip setting per sound kind and offers it in two ways: TryGetValue finds one
 * by enum value, and Entries lists them all with their field names. SoundsConfig.Validate walks
 * that list to resolve each clip, and the names become part of its error paths, such as
 * "Sounds.Pickup.ClipName". A new kind therefore needs a field, a switch arm and a list row:
 * without the arm its lookup reports no entry, and without the row Validate passes over its clip.
 */
namespace Corvale.Quenchway.Configs;

/// <summary>The configured sounds by kind; a kind left out has no entry. Authored as an object keyed by the kind's name.</summary>
public sealed class SoundsDictionary
{
    public AudioClipParameters? UIButtonClick;
    public AudioClipParameters? PlaceHolder1;
    public AudioClipParameters? PlaceHolder2;
    public AudioClipParameters? PlaceHolder3;
    public AudioClipParameters? Pickup;
    public AudioClipParameters? GatePass;
    public AudioClipParameters? ToiletFlush;
    public AudioClipParameters? RunOutPad;
    public AudioClipParameters? CoinTick;
    public AudioClipParameters? RoundWin;
    public AudioClipParameters? RoundLose;

    public bool TryGetValue(SoundTypes type, out AudioClipParameters? parameters)
    {
        // A value with no arm, such as a number cast to the enum, ends as null and returns false,
        // just like a kind that was left out, so callers need no separate range check.
        parameters = type switch
        {
            SoundTypes.UIButtonClick => UIButtonClick,
            SoundTypes.PlaceHolder1 => PlaceHolder1,
            SoundTypes.PlaceHolder2 => PlaceHolder2,
            SoundTypes.PlaceHolder3 => PlaceHolder3,
            SoundTypes.Pickup => Pickup,
            SoundTypes.GatePass => GatePass,
            SoundTypes.ToiletFlush => ToiletFlush,
            SoundTypes.RunOutPad => RunOutPad,
            SoundTypes.CoinTick => CoinTick,
            SoundTypes.RoundWin => RoundWin,
            SoundTypes.RoundLose => RoundLose,
            _ => null,
        };
        return parameters is not null;
    }

    /// <summary>Every entry with its kind, for checking the authored clips.</summary>
    internal IEnumerable<(string Kind, AudioClipParameters? Parameters)> Entries() =>
    [
        (nameof(UIButtonClick), UIButtonClick),
        (nameof(PlaceHolder1), PlaceHolder1),
        (nameof(PlaceHolder2), PlaceHolder2),
        (nameof(PlaceHolder3), PlaceHolder3),
        (nameof(Pickup), Pickup),
        (nameof(GatePass), GatePass),
        (nameof(ToiletFlush), ToiletFlush),
        (nameof(RunOutPad), RunOutPad),
        (nameof(CoinTick), CoinTick),
        (nameof(RoundWin), RoundWin),
        (nameof(RoundLose), RoundLose),
    ];
}
