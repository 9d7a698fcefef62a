/*
 * Checks the Animator with small controllers built in code: transitions and their conditions,
 * crossfades, exit times, state callbacks and the pose written to the rig. Each test creates an
 * engine first, then Character attaches a controller to a new humanoid rig. Setting a parameter
 * takes effect in the next RunFrame, while Play switches state at once. The frame counts follow
 * from the fade and state lengths at 60 frames a second, so changing a length means recalculating
 * them.
 */
using System.Numerics;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Tests.Animation;

public class AnimatorTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void BoolParameters_DriveTransitionsBothWays_AfterTheCrossfade()
    {
        using var engine = new Engine();
        var (animator, _) = Character(WalkController());

        engine.RunFrame(Dt);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("Walking1", true);
        engine.RunFrame(Dt);
        // The target already counts as the current state when the fade starts. The fade lasts 0.15
        // s, or 9 frames, so 12 more are enough to finish it.
        Assert.Equal("Walk1", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        engine.Frames(12, Dt);
        Assert.False(animator.IsInTransition);

        animator.SetBool("Walking1", false);
        engine.RunFrame(Dt);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Walking1"));
    }

    /// <summary>
    /// The parameter's value stands on the left of the comparison and the threshold on the right:
    /// Greater with threshold 2 fires for 3. The rows with equal values show that Greater and Less
    /// are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 2, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 3, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Less, 2, 1, true)]
    [InlineData(AnimatorConditionMode.Less, 2, 2, false)]
    public void IntegerConditions_CompareAsTheirModeSays(AnimatorConditionMode mode, int threshold, int value, bool fires)
    {
        using var engine = new Engine();
        var c = new AnimatorController("Test").AddInteger("Variant");
        var idle = c.AddState("Idle", HumanoidPoses.Idle);
        var other = c.AddState("Other", HumanoidPoses.Victory);
        // A fade of zero lets the switch complete within the single frame the test runs.
        c.AddTransition(idle, other, 0f).WhenInt("Variant", mode, threshold);
        var (animator, _) = Character(c);

        animator.SetInteger("Variant", value);
        engine.RunFrame(Dt);

        Assert.Equal(fires ? "Other" : "Idle", animator.CurrentStateName);
        Assert.Equal(value, animator.GetInteger("Variant"));
    }

    [Fact]
    public void Play_SwitchesByName_TellingBehavioursAtOnce_AndUnknownNamesAreLogged()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var log = test.Log;
        var c = WalkController();
        var recorder = new RecordingStateBehaviour();
        var random = new SetIntegerOnEnter("Variant", 7);
        c.FindState("Sit")!.AddBehaviour(recorder).AddBehaviour(random);
        c.FindState("Idle")!.AddBehaviour(recorder);
        var (animator, _) = Character(c);
        // This frame enters Idle, which gives the recorder its first call.
        engine.RunFrame(Dt);

        animator.Play("Sit");

        Assert.Equal("Sit", animator.CurrentStateName);
        // No frame has run since Play, so the exit and enter calls, and the integer set on
        // entering, must have happened inside it.
        Assert.Equal(["enter Idle", "exit Idle", "enter Sit"], recorder.Calls);
        Assert.Equal(7, animator.GetInteger("Variant"));

        animator.Play("Nowhere");
        Assert.Equal("Sit", animator.CurrentStateName);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Crossfades_TellTheOldStateOnlyWhenTheFadeEnds()
    {
        using var engine = new Engine();
        var c = WalkController();
        var recorder = new RecordingStateBehaviour();
        c.FindState("Idle")!.AddBehaviour(recorder);
        c.FindState("Walk1")!.AddBehaviour(recorder);
        var (animator, _) = Character(c);
        engine.RunFrame(Dt);

        animator.SetBool("Walking1", true);
        // Three frames are 0.05 s, a third of the fade, so Walk1 has been entered while Idle is
        // still blending out and has had no exit call.
        engine.Frames(3, Dt);
        Assert.Equal(["enter Idle", "enter Walk1"], recorder.Calls);

        // Thirteen frames in all are about 0.22 s, past the 0.15 s fade, so the exit call must
        // have arrived.
        engine.Frames(10, Dt);
        Assert.Equal(["enter Idle", "enter Walk1", "exit Idle"], recorder.Calls);
    }

    [Fact]
    public void ExitTime_IsHonoured_BeforeTheStateLeaves()
    {
        using var engine = new Engine();
        var c = new AnimatorController("Test").AddBool("Wave");
        var idle = c.AddState("Idle", HumanoidPoses.Idle, length: 1f);
        var wave = c.AddState("Wave", HumanoidPoses.Victory, length: 0.5f, loop: false);
        c.AddTransition(idle, wave, 0f).WhenBool("Wave", true);
        // Has no condition, only an exit time, which is a fraction of the state's length: 1 means
        // the end of the 0.5 s clip, or 30 frames.
        c.AddTransition(wave, idle, 0f).WithExitTime(1f);
        var (animator, _) = Character(c);
        engine.RunFrame(Dt);

        animator.SetBool("Wave", true);
        engine.RunFrame(Dt);
        Assert.Equal("Wave", animator.CurrentStateName);
        // Cleared so that Idle does not go straight back to Wave once the clip has ended.
        animator.SetBool("Wave", false);

        // After 25 frames, about 0.42 s, the clip is still running; 10 more pass its end at 0.5 s.
        engine.Frames(25, Dt);
        Assert.Equal("Wave", animator.CurrentStateName);
        engine.Frames(10, Dt);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void ThePose_IsWrittenToTheRig_AndBlendedDuringACrossfade()
    {
        using var engine = new Engine();
        var (animator, rig) = Character(WalkController());
        var thigh = rig[HumanBone.ThighL]!;
        var hips = rig[HumanBone.Hips]!;
        // Read before a pose is applied, because the sitting pose is checked as a drop of 0.42
        // from this height.
        var hipsRest = hips.LocalPosition;
        animator.Play("Sit");
        engine.RunFrame(Dt);
        var sitting = thigh.LocalRotation;
        Assert.True(Rotations.Angle(Quaternion.Identity, sitting) > 80f);
        Assert.Equal(hipsRest.Y - 0.42f, hips.LocalPosition.Y, 1e-3f);

        animator.CrossFade("Idle", 0.2f);
        // Six frames are 0.1 s, half of the 0.2 s fade. The wide range only demands a blend
        // between the two poses and does not fix the blending curve.
        engine.Frames(6, Dt);

        var midway = Rotations.Angle(Quaternion.Identity, thigh.LocalRotation);
        Assert.InRange(midway, 20f, 70f);
        // Eighteen frames are 0.3 s, so the fade is over and the thigh must be close to its
        // unrotated position.
        engine.Frames(12, Dt);
        Assert.True(Rotations.Angle(Quaternion.Identity, thigh.LocalRotation) < 5f);
    }

    /// <summary>
    /// Sit has no transitions, so tests reach it only by name. No transition reads Variant either;
    /// it is there for a test to set from a state behaviour.
    /// </summary>
    private static AnimatorController WalkController()
    {
        var c = new AnimatorController("Character").AddBool("Walking1").AddInteger("Variant");
        var idle = c.AddState("Idle", HumanoidPoses.Idle, length: 2f);
        var walk = c.AddState("Walk1", HumanoidPoses.Jog, length: 0.7f);
        c.AddState("Sit", HumanoidPoses.Sitting, length: 3f);
        c.AddTransition(idle, walk, 0.15f).WhenBool("Walking1", true);
        c.AddTransition(walk, idle, 0.15f).WhenBool("Walking1", false);
        return c;
    }

    private static (Animator Animator, Rig Rig) Character(AnimatorController controller)
    {
        var root = new SceneObject("Character");
        var rig = HumanoidRig.Build(root);
        var animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = controller;
        return (animator, rig);
    }

    /// <summary>
    /// One instance can be added to several states, and its single list then shows the order of
    /// calls across them.
    /// </summary>
    private sealed class RecordingStateBehaviour : StateMachineBehaviour
    {
        public List<string> Calls { get; } = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => Calls.Add("enter " + stateInfo.Name);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => Calls.Add("exit " + stateInfo.Name);
    }

    private sealed class SetIntegerOnEnter(string parameter, int value) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => animator.SetInteger(parameter, value);
    }
}
