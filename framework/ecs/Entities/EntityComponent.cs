using Stoneleaf.Platform.Reactive;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.ECS;

/// <summary>The non-generic root of entity components: data on a scene object that systems match entities by.</summary>
/// <remarks>Concrete components derive from <see cref="EntityComponent{T}"/>, which owns the engine hooks.</remarks>
public abstract class EntityComponent : MBWithLog
{
    protected Entity? _parentEntity;

    private protected EntityComponent()
    {
        LifetimeDisposables = new SubscriptionBag();
    }

    /// <summary>Subscriptions that end when the component is disabled (the bag is cleared then and stays usable).</summary>
    public SubscriptionBag LifetimeDisposables { get; }

    /// <summary>The entity of the component's scene object; none before the component's first frame.</summary>
    public Entity? Entity => _parentEntity;

    /// <summary>Enables the behaviour when it is disabled.</summary>
    public void Enable()
    {
        if (!Enabled)
        {
            Enabled = true;
        }
    }

    /// <summary>Disables the behaviour when it is enabled.</summary>
    public void Disable()
    {
        if (Enabled)
        {
            Enabled = false;
        }
    }
}
