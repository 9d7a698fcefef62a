/*
 * Builds the state machine that CharacterTemplates gives to the character's animator, once per
 * engine. Bool parameters drive the walking and sitting states: true enters the state from any
 * other, false fades it back to Stand. The overflow and win states have no transition leading into
 * them here, so they have to be played by state name.
 */
using Corvale.Quenchway.AppCore;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Content.Character;

/// <summary>The character's animator controller: standing, the three walking styles, the overflow and the win.</summary>
public static class CharacterAnimations
{
    public const string Stand = "Stand";
    public const string Victory = "Victory";
    public const string Cheer = "Cheer";

    /// <summary>Integer parameter that picks the win celebration.</summary>
    public const string IdleId = "IdleId";

    public const float Crossfade = 0.2f;

    /// <summary>The controller of <paramref name="engine"/>'s run (each engine builds its own on first use).</summary>
    public static AnimatorController For(Engine engine) => engine.Own<Built>().Controller;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Character");
        // Yields the Walking prefix followed by 1, 2 and 3. The state loop below forms the same
        // names from a zero-based index plus one, so both loops must cover the same count.
        for (var i = 1; i <= 3; i++)
        {
            c.AddBool(AppConsts.Walking + i);
        }

        c.AddBool(AppConsts.SittingIdle);
        c.AddInteger(IdleId);

        var stand = c.AddState(Stand, HumanoidPoses.Idle, length: 2.4f);
        IStatePose[] walks = [HumanoidPoses.Jog, HumanoidPoses.TightSteps, HumanoidPoses.DesperateHop];
        // Paired with walks by index: index 1 gives TightSteps a cycle of 0.45 under the parameter
        // ending in 2. A new style needs an element in both arrays and a bool above.
        float[] cycles = [0.7f, 0.45f, 0.55f];
        for (var i = 0; i < walks.Length; i++)
        {
            var parameter = AppConsts.Walking + (i + 1);
            var walk = c.AddState(parameter, walks[i], length: cycles[i]);
            c.AddAnyStateTransition(walk, Crossfade).WhenBool(parameter, true);
            c.AddTransition(walk, stand, Crossfade).WhenBool(parameter, false);
        }

        var sitting = c.AddState(AppConsts.SittingIdle, HumanoidPoses.Sitting, length: 2f);
        c.AddAnyStateTransition(sitting, Crossfade).WhenBool(AppConsts.SittingIdle, true);
        c.AddTransition(sitting, stand, Crossfade).WhenBool(AppConsts.SittingIdle, false);

        c.AddState(AppConsts.PissingIdle, HumanoidPoses.Defeat, length: 1.6f);

        // The win: a short settle, then one of three celebrations drawn on entry.
        var idle = c.AddState(AppConsts.Idle, HumanoidPoses.Idle, length: 0.3f, loop: false);
        // The draw range has to match the conditions below, which cover 0, 1 and 2. Idle does not
        // loop, so a number without a branch would find no way on from it.
        idle.AddBehaviour(new RandomAnimationId(IdleId, minId: 0, maxId: 2));
        var victory = c.AddState(Victory, HumanoidPoses.Victory, length: 1.2f);
        // Cheer reuses the Victory pose on a shorter cycle, 0.7 against 1.2, so it reads as a
        // quicker celebration.
        var cheer = c.AddState(Cheer, HumanoidPoses.Victory, length: 0.7f);
        c.AddTransition(idle, victory, Crossfade).WithExitTime(1f).WhenInt(IdleId, AnimatorConditionMode.Equals, 0);
        c.AddTransition(idle, cheer, Crossfade).WithExitTime(1f).WhenInt(IdleId, AnimatorConditionMode.Equals, 1);
        c.AddTransition(idle, stand, Crossfade).WithExitTime(1f).WhenInt(IdleId, AnimatorConditionMode.Equals, 2);

        c.DefaultState = stand;
        return c;
    }

    private sealed class Built
    {
        /// <summary>
        /// The initialiser runs Build when Engine.Own creates this holder, and later calls of For
        /// on that engine get the same controller.
        /// </summary>
        public AnimatorController Controller { get; } = Build();
    }
}
