/*
 * Plays one round with the best policy and adds up the bytes allocated on this thread during the
 * finish run-out, expecting zero. The per-frame callback finds the living player, notes the frame
 * in which it reaches the finish, and counts only frames after the settling time while the player
 * still moves.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Sdk;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.Tests.Character;

public sealed class FinishRunOutAllocationTests
{
    // The run-out's opening frames carry the finish's one-off work (the win's bookkeeping, effects ending).
    private const int SettlingFrames = 60;

    [Fact]
    public void FinishRunOut_AllocatesNothing_OnceUnderWay()
    {
        // The second shipped level reaches the finish with need left, so its run-out lasts.
        using var game = new HeadlessGame(new GameSetup { Autoplay = "best" }, new Dictionary<string, int> { ["Level"] = 1 });

        Player? watched = null;
        var finishedAt = -1;
        var frame = 0;
        var frames = 0;
        var bytes = 0L;
        var last = 0L;
        game.PlayRounds(1, 5000, () =>
        {
            // Read first here and again as the callback's last act, so the difference covers the
            // game's own frame and leaves out what this callback allocates.
            var now = GC.GetAllocatedBytesForCurrentThread();
            frame++;
            var player = Managers.Resolve<MWorld>()?.Player;
            // The reference check subscribes once per player object; without it every frame would
            // add a subscription.
            if (player is { IsAlive: true } && !ReferenceEquals(player, watched))
            {
                watched = player;
                player.FinishReached.Subscribe(_ => finishedAt = frame);
            }

            if (finishedAt >= 0 && frame > finishedAt + SettlingFrames && watched is { IsAlive: true, IsMoving.Value: true })
            {
                frames++;
                bytes += now - last;
            }

            last = GC.GetAllocatedBytesForCurrentThread();
        });

        Assert.True(finishedAt >= 0, "the round never reached the finish");
        // Zero bytes over zero frames would also pass, so the run-out must last more than 60
        // counted frames.
        Assert.True(frames > 60, $"only {frames} run-out frames after the first {SettlingFrames}");
        Assert.Equal(0, bytes);
    }
}
