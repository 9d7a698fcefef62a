namespace Stoneleaf.Platform.Core;

/// <summary>
/// The engine clock. The frame loop advances it in the first phase of every frame; everything else only reads it.
/// Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The real seconds the host gave the current frame, exactly (recordings keep this).</summary>
    public double RealDelta { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start (unscaled).</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The frame rate the host aims at; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Advances the clock by one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        FrameCount++;
        RealDelta = realDelta;
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * TimeScale);
        Time += realDelta * TimeScale;
        RealTimeSinceStartup += realDelta;
    }
}
