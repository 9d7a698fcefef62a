using Stoneleaf.Modules.Network;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Framework.Tests.Network;

public sealed class MNetworkTests
{
    private const double Frame = 1 / 60.0;

    private static MNetwork Create(string address, float timeout = 3f, float autoCheckDelay = 10f, bool alwaysConnected = false) =>
        new SceneObject("MNetwork").AddComponent(new MNetwork
        {
            ProbeAddress = address,
            Timeout = timeout,
            AutoCheckDelay = autoCheckDelay,
            StateAlwaysConnected = alwaysConnected,
        });

    // Real time passes between frames so that loopback replies can arrive; the checks themselves count game time.
    private static void RunUntil(Engine engine, Func<bool> done, double maxGameSeconds)
    {
        while (!done() && engine.Time.Time < maxGameSeconds)
        {
            engine.RunFrame(Frame);
            Thread.Sleep(10);
        }
    }

    private static void RunFrames(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    [Fact]
    public void Check_AgainstAnAnsweringServer_IsConnected()
    {
        using var server = new LoopbackServer(answer: true);
        using var engine = new Engine();
        var network = Create(server.Address, timeout: 30f);
        Assert.Equal(InternetStatus.None, network.Status.Value);

        network.UpdateConnectionStatus.Fire();
        RunUntil(engine, () => network.Status.Value != InternetStatus.None, 29);

        Assert.Equal(InternetStatus.Connected, network.Status.Value);
    }

    [Fact]
    public void Check_WithoutAnAnswer_IsNotReachableAfterTheTimeout_ThenChecksAgain()
    {
        using var server = new LoopbackServer(answer: false);
        using var engine = new Engine();
        var network = Create(server.Address, timeout: 3f, autoCheckDelay: 1f);

        network.UpdateConnectionStatus.Fire();
        RunFrames(engine, 170);
        Assert.Equal(InternetStatus.None, network.Status.Value);
        RunFrames(engine, 15);
        Assert.Equal(InternetStatus.NotReachable, network.Status.Value);

        // The re-check one second later finds the server answering, well before the ten-second tick.
        server.Answer = true;
        RunUntil(engine, () => network.Status.Value == InternetStatus.Connected, 9.5);
        Assert.Equal(InternetStatus.Connected, network.Status.Value);
    }

    [Fact]
    public void NewCheck_ReplacesTheRunningOne()
    {
        using var server = new LoopbackServer(answer: false);
        using var engine = new Engine();
        var network = Create(server.Address, timeout: 3f);

        network.UpdateConnectionStatus.Fire();
        RunFrames(engine, 90);
        network.UpdateConnectionStatus.Fire();
        RunFrames(engine, 100);
        Assert.Equal(InternetStatus.None, network.Status.Value);
        RunFrames(engine, 95);
        Assert.Equal(InternetStatus.NotReachable, network.Status.Value);
    }

    [Fact]
    public void AlwaysConnected_WarnsOnEveryCheck_IncludingTheTenSecondTick()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        var network = Create("http://127.0.0.1:9/", alwaysConnected: true);

        RunFrames(engine, 601);
        Assert.Equal(InternetStatus.Connected, network.Status.Value);
        network.UpdateConnectionStatus.Fire();

        Assert.Equal([MNetwork.AlwaysConnectedMessage, MNetwork.AlwaysConnectedMessage], sink.Warnings.ToArray());
    }

    [Fact]
    public void BadProbeAddress_IsReported_AndChecksEndNotReachable()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        var network = Create("not an address", timeout: 1f);

        network.UpdateConnectionStatus.Fire();
        RunFrames(engine, 70);

        Assert.Equal(["[MNetwork]: the probe address is not an absolute web address: \"not an address\""], sink.Errors.ToArray());
        Assert.Equal(InternetStatus.NotReachable, network.Status.Value);
    }

    [Fact]
    public void Disabling_StopsTheRunningCheck()
    {
        using var server = new LoopbackServer(answer: false);
        using var engine = new Engine();
        var network = Create(server.Address, timeout: 1f);

        network.UpdateConnectionStatus.Fire();
        RunFrames(engine, 30);
        network.Enabled = false;
        RunFrames(engine, 120);

        Assert.Equal(InternetStatus.None, network.Status.Value);
    }
}
