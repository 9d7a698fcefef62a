using System.Text.Json.Nodes;
using Corvale.Quenchway.Content;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.Tests.Round;

public sealed class AutoplayEndToEndTests
{
    [Fact]
    public void ScriptedPlayer_WinsTheFirstLevel_AndTheStoredLevelBecomesOne()
    {
        var (report, store, sdk, pressed) = Play("best", storedLevel: null, frames: 5000);

        var round = Assert.IsType<JsonArray>(report.Get("rounds")).Single()!;
        Assert.Equal(0, (int)round["level"]!);
        Assert.True((bool)round["victory"]!);
        Assert.Equal(1, store.GetInt("Level"));
        Assert.Equal(
            [PublisherSdkEvents.Setup, PublisherSdkEvents.LevelUp, PublisherSdkEvents.MissionStarted, PublisherSdkEvents.MissionComplete, PublisherSdkEvents.LevelUp],
            sdk.Events.Select(e => e.Name));
        Assert.True(pressed, "the scripted pointer never reached the input image");
    }

    private static (RunReport Report, MemoryKeyValueStore Store, RecordingPublisherSdk Sdk, bool Pressed) Play(string policy, int? storedLevel, int frames)
    {
        EngineLog.SetSinks(new RecordingLogSink());
        var store = new MemoryKeyValueStore();
        if (storedLevel is { } level)
        {
            store.SetInt("Level", level);
        }

        var sdk = new RecordingPublisherSdk();
        var report = new RunReport();
        using var engine = new Engine(new EngineOptions { Store = store, Headless = true, DevelopmentBuild = true, ContentDirectory = RoundFixture.ContentDirectory });
        engine.SetService(report);
        engine.SetService<IPublisherSdk>(sdk);
        QuenchwayGame.Register(engine, new GameSetup { Autoplay = policy, Seed = 1 });
        engine.Scenes.LoadScene(MainScene.Name);
        var pressed = false;
        var host = new HeadlessHost(engine)
        {
            ShouldStop = () =>
            {
                pressed |= Managers.Resolve<MInput>()?.IsPressed.Value == true;
                return report.Get("rounds") is JsonArray { Count: > 0 };
            },
        };
        host.Run(frames, report);
        EngineLog.SetSinks(new ConsoleLogSink());
        EngineLog.Enabled = true;
        return (report, store, sdk, pressed);
    }
}
