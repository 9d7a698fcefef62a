namespace Stoneleaf.Platform.Animation;

/// <summary>What an animator is playing: the state, how far into it, and its length.</summary>
public readonly record struct AnimatorStateInfo(AnimatorState State, float NormalizedTime)
{
    public string Name => State.Name;

    public float Length => State.Length;

    public bool Loop => State.Loop;
}
