using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Core;

/// <summary>What the runner's parts share: its components, the managers it reports to, the level's path and the round's flags.</summary>
/// <remarks>
/// <see cref="PlayerControl"/> fills it (the components when created, the rest once the managers and the level are
/// there); the run, <see cref="ToiletVisit"/>, <see cref="NeedOverflow"/> and <see cref="RunOut"/> read and set it
/// rather than each other's fields.
/// </remarks>
internal sealed class RunnerState
{
    public RunnerState(PlayerControl control, Player player, CharacterController? character)
    {
        Control = control;
        Player = player;
        Character = character;
    }

    /// <summary>The behaviour the parts act for: its transform, scene object and engine.</summary>
    public PlayerControl Control { get; }

    public Player Player { get; }

    public CharacterController? Character { get; }

    public MGame? Game { get; set; }

    public MConfig? Config { get; set; }

    public MWorld? World { get; set; }

    public VertexPath? Path { get; set; }

    /// <summary>The subscriptions that end when the behaviour is disabled.</summary>
    public SubscriptionBag Lifetime { get; } = new();

    /// <summary>True from the start of a toilet visit until it ends: the run stands still meanwhile.</summary>
    public bool InToilet { get; set; }

    /// <summary>Set once the round is decided or its finish is reached: no toilet visit starts or resumes the run after that.</summary>
    public bool RoundOver { get; set; }

    /// <summary>Set the first time the runner moves in a round: the desire level follows the need only from then.</summary>
    public bool MovedSinceStart { get; set; }

    /// <summary>Set when the need first goes past 100: the overflow happens once.</summary>
    public bool Overflowed { get; set; }

    public CoreConfig Core => Config!.Core;

    public Transform Transform => Control.Transform;

    public SceneObject SceneObject => Control.SceneObject;

    public Engine Engine => Control.SceneObject.Engine;
}
