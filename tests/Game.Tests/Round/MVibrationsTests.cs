/*
 * Checks which vibrations reach the haptics device when game code calls the static Vibrations
 * facade, which is served by the MVibrations manager. The default pulse is held back if it follows
 * another vibration too closely, custom ones are not, and the stored switch silences both. The
 * remaining tests cover a missing entry, a manager without a config and the shipped config file.
 * Each RoundFixture records the requests and logged errors that the tests compare.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;

namespace Corvale.Quenchway.Tests.Round;

public sealed class MVibrationsTests
{
    private static readonly HapticRequest Pulse = new(10, 10);
    private static readonly HapticRequest Win = new(200, 180);

    /// <summary>
    /// A small script language: words are separated by spaces, "|" steps one frame, "click" plays
    /// the default pulse and "win" the custom one.
    /// </summary>
    public static TheoryData<string, HapticRequest[]> Sequences => new()
    {
        // Two clicks in one frame buzz once; a click a frame later buzzes again.
        { "click click | click", [Pulse, Pulse] },
        // A custom vibration plays even right after a pulse, and restarts the spacing window.
        { "click win click | click", [Pulse, Win, Pulse] },
        { "win | win win", [Win, Win, Win] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void DefaultPulse_IsSpaced_CustomOnesAlwaysPlay(string sequence, HapticRequest[] expected)
    {
        using var round = new RoundFixture();
        round.Step();

        foreach (var word in sequence.Split(' '))
        {
            switch (word)
            {
                case "|":
                    round.Step();
                    break;
                case "click":
                    Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
                    break;
                // Any other word counts as a win, so a misspelt word in a sequence plays RoundWin
                // and does not fail by itself.
                default:
                    Vibrations.PlayVibration(VibrationsTypes.RoundWin);
                    break;
            }
        }

        Assert.Equal(expected, round.Haptics.Requests);
    }

    [Fact]
    public void StoredSwitchOff_PlaysNothing_AndTheSpacingWindowStays()
    {
        using var round = new RoundFixture(vibrationOn: false);
        round.Step();

        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        Vibrations.PlayVibration(VibrationsTypes.RoundWin);
        Assert.Empty(round.Haptics.Requests);

        // Still the same frame as the silenced calls: the click now plays, which shows that a
        // vibration dropped by the switch does not start the spacing window.
        round.Data.VibrationEnabled.Value = true;
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        round.Data.VibrationEnabled.Value = false;
        Vibrations.PlayVibration(VibrationsTypes.RoundLose);

        // One pulse in all: the loss came after the switch was turned off again, so the setting is
        // read at each call.
        Assert.Equal([Pulse], round.Haptics.Requests);
        Assert.Empty(round.Log.Errors);
    }

    [Fact]
    public void MissingEntry_IsLoggedEveryTime_AndPlaysNothing()
    {
        var config = RoundFixture.DefaultVibrations();
        // Emptied before the fixture is built, so the manager starts with the gap in its config.
        config.Vibrations.Set(VibrationsTypes.RoundLose, null);
        using var round = new RoundFixture(vibrations: config);

        Vibrations.PlayVibration(VibrationsTypes.RoundLose);
        Vibrations.PlayVibration(VibrationsTypes.RoundLose);

        Assert.Empty(round.Haptics.Requests);
        // Two calls, two errors: the message is not limited to the first time.
        Assert.Equal(2, round.Log.Errors.Count(e => e.EndsWith("RoundLose vibration is missing", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutItsConfig_TheManagerNeverRegisters_AndTheFacadeSaysSo()
    {
        using var round = new RoundFixture();
        // This second manager is given no config. The fixture's own one is then disabled, so a
        // manager resolved below could only be this one.
        new SceneObject("Second").AddComponent(new MVibrations()).Enabled = true;
        round.Vibrations.Enabled = false;

        Vibrations.PlayVibration(VibrationsTypes.RoundWin);

        Assert.Null(Managers.Resolve<MVibrations>());
        Assert.Contains(round.Log.Errors, e => e.EndsWith(MVibrations.ConfigMissingMessage, StringComparison.Ordinal));
        // Two separate messages are expected: the manager's about its config, and the facade's
        // when it is called with no manager registered.
        Assert.Contains(Vibrations.NotInitializedMessage, round.Log.Errors);
        Assert.Empty(round.Haptics.Requests);
    }

    [Fact]
    public void ShippedConfig_LoadsWithAnEntryForEveryKind()
    {
        // Load is given no path, so the engine that names the content folder is created first and
        // kept until the test ends.
        using var engine = new Engine(new EngineOptions { ContentDirectory = ContentCopy.Shipped });
        var config = ConfigFiles.Load<VibrationsConfig>();

        Assert.NotNull(config);
        // Goes through the enum itself, so a kind added without an entry in the shipped file fails
        // here under its name.
        Assert.All(Enum.GetValues<VibrationsTypes>(), kind => Assert.True(config.Vibrations.TryGetValue(kind, out _), kind.ToString()));
    }
}
