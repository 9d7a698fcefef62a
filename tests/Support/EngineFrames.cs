using Stoneleaf.Platform.Core;

namespace Stoneleaf.Testing;

/// <summary>Steps an engine by whole frames of fixed real seconds, the one clock every test and fixture drives.</summary>
public static class EngineFrames
{
    public const double Step = 1 / 60.0;

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> real seconds each.</summary>
    public static void Frames(this Engine engine, int count, double seconds = Step)
    {
        for (var i = 0; i < count; i++)
        {
            engine.RunFrame(seconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public static bool RunUntil(this Engine engine, Func<bool> condition, int maxFrames = 600, double seconds = Step)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            engine.RunFrame(seconds);
        }

        return condition();
    }
}
