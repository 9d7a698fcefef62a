using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Core;

/// <summary>The character's shared, observable state: the level pieces report to it, and movement, view and camera follow it.</summary>
public sealed class Player : Behaviour
{
    public const string FollowerName = "PlayerFollower";

    /// <summary>The character is advancing along the path.</summary>
    public ObservableValue<bool> IsMoving { get; } = new(false);

    /// <summary>The character has no health left.</summary>
    public ObservableValue<bool> Dead { get; } = new(false);

    public ObservableValue<int> Hp { get; } = new(0);

    /// <summary>The furthest progress along the level's path, from its start; never decreases, never exceeds the path's length.</summary>
    public ObservableValue<float> DistTravelled { get; } = new(0f);

    /// <summary>The need to relieve itself, in percent, without an upper limit; above 100 the round is lost.</summary>
    public ObservableValue<float> PeePercent { get; } = new(0f);

    /// <summary>The desire level derived from <see cref="PeePercent"/>; it picks the walking style.</summary>
    public ObservableValue<int> LvlDesireToPee { get; } = new(0);

    /// <summary>Multiplier of the last finish pad the character entered.</summary>
    public ObservableValue<int> FinishZoneMultiplier { get; } = new(0);

    /// <summary>A drink was taken; the value is the drink's percent.</summary>
    public Signal<float> DrinkTriggered { get; } = new();

    /// <summary>A toilet was entered; the value is the toilet's percent.</summary>
    public Signal<float> ToiletTriggered { get; } = new();

    /// <summary>A finish pad was entered; the value is its multiplier.</summary>
    public Signal<int> FinishZoneTriggered { get; } = new();

    /// <summary>The character came within reach of the level's last path point.</summary>
    public Signal FinishReached { get; } = new();

    /// <summary>The need has overflowed.</summary>
    public Signal LosePee { get; } = new();

    /// <summary>The toilet most recently entered; set by the toilet before it reports the visit.</summary>
    public Toilet? LastToilet { get; set; }

    /// <summary>The character's world-space need meter.</summary>
    public Transform? CanvasT { get; set; }

    /// <summary>The point that rides the path beside the character; the camera moves it every frame.</summary>
    public Transform? FollowerT { get; private set; }

    protected override void OnEnabled() => EnableAsync().Forget();

    private async Task EnableAsync()
    {
        var world = await Managers.ResolveAsync<MWorld>();
        if (world is not null)
        {
            world.Player = this;
        }

        var camera = await Managers.ResolveAsync<MCamera>();
        camera?.FollowPlayer();

        // By the next frame the level world has published the level this character belongs to.
        await SceneObject.Engine.Waits.NextFrames(1);
        if (!IsAlive)
        {
            return;
        }

        var follower = new SceneObject(FollowerName).Transform;
        var level = world?.CurrentLevel.Value;
        if (level is { IsAlive: true })
        {
            follower.SetParent(level.Transform.Root, keepWorldPose: false);
        }

        follower.Position = Transform.Position;
        FollowerT = follower;
    }
}
