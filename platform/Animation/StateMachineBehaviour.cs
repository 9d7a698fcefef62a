namespace Stoneleaf.Platform.Animation;

/// <summary>Logic attached to an animator state, told when an animator enters and leaves that state.</summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Called when the state starts (at the start of the crossfade into it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
    }

    /// <summary>Called when the state has been left (at the end of the crossfade out of it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
    }
}
