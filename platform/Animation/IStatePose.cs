namespace Stoneleaf.Platform.Animation;

/// <summary>The motion of an animator state: fills a pose for a point of the state's cycle.</summary>
public interface IStatePose
{
    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (0 at the start, 1 after one length; loops keep counting).</summary>
    void Evaluate(float normalizedTime, Pose pose);
}
