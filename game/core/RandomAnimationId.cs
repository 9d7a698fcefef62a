using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Mathematics;

// Animator state behaviours are addressed by their bare class name, as the controller's authored assets do.
#pragma warning disable CA1050

/// <summary>Varies an animator state's clip by setting a random integer parameter, from a range with both ends included, whenever the state is entered.</summary>
public sealed class RandomAnimationId : StateMachineBehaviour
{
    internal string _intParameterName = string.Empty;
    internal int _minId;
    internal int _maxId = 2;
    // Null: the running engine's generator, looked up at each draw (the controller may outlive an engine).
    private readonly RandomService? _random;

    public RandomAnimationId(string intParameterName, int minId = 0, int maxId = 2, RandomService? random = null)
    {
        _intParameterName = intParameterName;
        _minId = minId;
        _maxId = maxId;
        _random = random;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.SetInteger(_intParameterName, (_random ?? RandomService.Shared).Range(_minId, _maxId + 1));
    }
}
