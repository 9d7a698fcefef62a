using Stoneleaf.Platform.Tweens;

namespace Stoneleaf.Platform.Tests.Tweens;

/// <summary>Drives a runner with fixed frames so tests can name the frame they assert on.</summary>
internal static class TweenTestClock
{
    public static void Frames(this TweenRunner runner, int frames, float dt = 0.25f)
    {
        for (var i = 0; i < frames; i++)
        {
            runner.Tick(dt, dt);
        }
    }
}
