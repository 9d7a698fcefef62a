namespace Corvale.Quenchway.Configs;

/// <summary>The kinds of short sound the game can play.</summary>
public enum SoundTypes
{
    UIButtonClick = 0,
    PlaceHolder1 = 1,
    PlaceHolder2 = 2,
    PlaceHolder3 = 3,

    /// <summary>A drink taken; pitched by the need it leaves.</summary>
    Pickup = 4,

    /// <summary>A gate passed.</summary>
    GatePass = 5,

    /// <summary>A toilet visit.</summary>
    ToiletFlush = 6,

    /// <summary>A finish pad crossed in the run-out; pitched by the pads crossed so far.</summary>
    RunOutPad = 7,

    /// <summary>A won coin landing on the money counter.</summary>
    CoinTick = 8,

    RoundWin = 9,

    RoundLose = 10,
}
