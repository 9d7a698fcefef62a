/*
 * Checks how MNetwork turns probe replies and timeouts into a connection status. Each test creates
 * its engine before the component, fires UpdateConnectionStatus and advances game time in frames
 * of 1/60 second. Where a reply from the loopback server is expected, RunUntil also lets real time
 * pass; the other tests only count frames.
 */
using Stoneleaf.Modules.Network;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.Network;

public sealed class MNetworkTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// The defaults keep the ten-second automatic check out of the shorter tests, which end before
    /// it is due.
    /// </summary>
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
        // The game-time limit ends the loop when the condition never holds, so the assertion after
        // it fails instead of the test hanging.
        while (!done() && engine.Time.Time < maxGameSeconds)
        {
            engine.RunFrame(Frame);
            Thread.Sleep(10);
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
        // The limit of 29 stays under the 30-second timeout, so a status other than None must come
        // from the reply.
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
        // 170 frames are about 2.83 seconds, just short of the timeout; 15 more make 3.08 seconds
        // and pass it.
        engine.Frames(170, Frame);
        Assert.Equal(InternetStatus.None, network.Status.Value);
        engine.Frames(15, Frame);
        Assert.Equal(InternetStatus.NotReachable, network.Status.Value);

        // The re-check one second later finds the server answering, well before the ten-second tick.
        server.Answer = true;
        // The re-check is due near 4 seconds, and stopping at 9.5 rules out the periodic check as
        // the cause of the change.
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
        engine.Frames(90, Frame);
        network.UpdateConnectionStatus.Fire();
        // Now 190 frames (3.17 s) have passed since the first check but only 100 (1.67 s) since
        // the second. None therefore shows that the first timeout no longer counts; 95 more frames
        // bring the second check to 3.25 s.
        engine.Frames(100, Frame);
        Assert.Equal(InternetStatus.None, network.Status.Value);
        engine.Frames(95, Frame);
        Assert.Equal(InternetStatus.NotReachable, network.Status.Value);
    }

    [Fact]
    public void AlwaysConnected_WarnsOnEveryCheck_IncludingTheTenSecondTick()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        var network = Create("http://127.0.0.1:9/", alwaysConnected: true);

        // 601 frames are just over 10 seconds, enough for one tick; the explicit check below adds
        // the second warning.
        engine.Frames(601, Frame);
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
        // 70 frames (1.17 s) outlast the one-second timeout. The bad address is logged once, and
        // the status still ends as NotReachable.
        engine.Frames(70, Frame);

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
        engine.Frames(30, Frame);
        // Disabled at 0.5 seconds, halfway to the timeout; the two further seconds would have
        // produced NotReachable had the check gone on.
        network.Enabled = false;
        engine.Frames(120, Frame);

        Assert.Equal(InternetStatus.None, network.Status.Value);
    }
}
