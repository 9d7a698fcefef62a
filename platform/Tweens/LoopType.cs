namespace Stoneleaf.Platform.Tweens;

/// <summary>How the passes of a looping tween follow each other.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Every pass continues from where the previous one ended, adding the change again.</summary>
    Incremental,
}
