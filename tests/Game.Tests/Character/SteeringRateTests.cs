/*
 * Feeds one steady pointer drag to the runner at several frame rates and compares the sideways
 * distance with the gain times the dragged share of the window width. A second test ties the
 * shipped gain to the shipped steering limits.
 */
using System.Numerics;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;

namespace Corvale.Quenchway.Tests.Character;

/// <summary>The same drag, in window widths per second, steers the runner the same distance at any frame rate.</summary>
public sealed class SteeringRateTests
{
    private const float Width = 1080f;

    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ADragOfAThirdOfTheWidthInASecond_MovesAThirdOfTheGain(int fps)
    {
        const float widthsPerSecond = 1f / 3f;
        using var world = new CharacterWorld(new CoreConfig { moveSpeedSide = 4.4f, clampDistance = 2.2f, puddlePrefab = CharacterTemplates.PuddleName });
        var player = world.StartRound();
        var dt = 1.0 / fps;
        world.Pointer.Press(new Vector2(Width / 2f, 600f));
        // The press gets a frame of its own before the start is read, so only the drag is
        // measured.
        world.Frames(1, dt);
        var start = player.Transform.Position.X;

        for (var i = 1; i <= fps; i++)
        {
            // Each position is computed from the frame index, so rounding does not add up. At 30
            // frames per second the pointer moves 12 pixels a frame, from 540 to 900.
            world.Pointer.Move(new Vector2((Width / 2f) + (i * widthsPerSecond / fps * Width), 600f));
            world.Frames(1, dt);
        }

        var moved = player.Transform.Position.X - start;
        // A third of 4.4 is about 1.467, well inside the clamp of 2.2, so the limit cannot hide a
        // wrong rate.
        Assert.InRange(moved, 4.4f * widthsPerSecond * 0.98f, 4.4f * widthsPerSecond * 1.02f);
    }

    [Fact]
    public void TheShippedGain_TakesAWholeWidthDragAcrossTheWholeSteeringWidth()
    {
        var core = Stoneleaf.Platform.Content.ContentLoader.LoadFile<CoreConfig>(
            Path.Combine(ContentCopy.Shipped, "config", "CoreConfig.json"), "config/CoreConfig.json", new Stoneleaf.Platform.Content.ContentErrors())!;

        // The runner may move clampDistance to either side, so the full width is twice that.
        Assert.Equal(2f * core.clampDistance, core.moveSpeedSide, 3);
    }
}
