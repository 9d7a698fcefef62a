/*
 * Exercises MData, the component that mirrors progress and settings in the engine's key-value
 * store. Each test creates an Engine, seeds its store where needed and then adds the component,
 * because loading happens while it is being added. From then on an assigned value is expected in
 * the store at once, as long as the component is enabled.
 */
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.GameManagers;

public sealed class MDataTests
{
    /// <summary>
    /// The first test compares this order with the store's own key sequence, and the position also
    /// pairs each key with its default: the two switches start at 1, the other eight at 0.
    /// </summary>
    private static readonly string[] KeysInOrder =
        ["SoundEnabled", "VibrationEnabled", "Level", "Money", "TutorialCompleted", "GamesPlayed", "RoundsPlayed", "WinsInARow", "LosesInARow", "Difficulty"];

    [Fact]
    public void FirstLaunch_WritesEveryKeyWithItsDefaultInOrder_AndRegistersAtOnce()
    {
        using var engine = new Engine();
        var data = new SceneObject("MData").AddComponent<MData>();

        Assert.Same(data, Managers.Resolve<MData>());
        Assert.Equal(KeysInOrder, engine.Store.Keys);
        // The fallback -99 is nobody's default, so a key that was not written can't pass as 0 or
        // 1.
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0, 0, 0], KeysInOrder.Select(k => engine.Store.GetInt(k, -99)));
        Assert.True(data.SoundEnabled.Value && data.VibrationEnabled.Value);
        Assert.False(data.TutorialCompleted.Value);
    }

    [Fact]
    public void StoredValuesAreLoaded_AndABoolStoredAsTwoReadsTrue()
    {
        using var engine = new Engine();
        engine.Store.SetInt("Level", 5);
        engine.Store.SetInt("SoundEnabled", 0);
        engine.Store.SetInt("TutorialCompleted", 2);

        var data = new SceneObject("MData").AddComponent<MData>();

        Assert.Equal(5, data.Level.Value);
        Assert.False(data.SoundEnabled.Value);
        Assert.True(data.TutorialCompleted.Value);
        // Loading also normalises the flag: the 2 seeded above is in the store as 1 afterwards.
        Assert.Equal(1, engine.Store.GetInt("TutorialCompleted"));
    }

    [Fact]
    public void ChangesAreWrittenAtOnce_ButNotWhileDisabled_AndReEnablingReloads()
    {
        using var engine = new Engine();
        var data = new SceneObject("MData").AddComponent<MData>();

        data.Level.Value = 3;
        data.VibrationEnabled.Value = false;
        Assert.Equal((3, 0), (engine.Store.GetInt("Level"), engine.Store.GetInt("VibrationEnabled")));

        data.Enabled = false;
        data.Level.Value = 4;
        data.WinsInARow.Value = 2;
        Assert.Equal((3, 0), (engine.Store.GetInt("Level"), engine.Store.GetInt("WinsInARow")));
        Assert.Null(Managers.Resolve<MData>());

        data.Enabled = true;
        // Enabling reads the store again, so the 4 and the 2 assigned while disabled give way to
        // the stored 3 and 0.
        Assert.Equal((3, 0), (data.Level.Value, data.WinsInARow.Value));
        data.RoundsPlayed.Value = 7;
        Assert.Equal(7, engine.Store.GetInt("RoundsPlayed"));
    }

    [Fact]
    public void ResetData_ClearsEveryKey_IncludingForeignOnes()
    {
        using var engine = new Engine();
        engine.Store.SetString("SomeoneElse", "x");
        var data = new SceneObject("MData").AddComponent<MData>();

        data.ResetData();

        Assert.Empty(engine.Store.Keys);
    }
}
