using Stoneleaf.Utilities;

namespace Stoneleaf.Core.ManagersCore;

/// <summary>
/// The root of every manager: a long-lived service behaviour of the main scene that others find by its class.
/// </summary>
/// <remarks>
/// It holds the engine hooks managers use, in this order: creation, first frame, enable, disable, destruction.
/// They are empty here; <see cref="Manager{T}"/> fills them with the catalogue and registration life cycle, and the
/// few managers deriving from this class directly (the UI manager) fill them with their own.
/// </remarks>
public abstract class Manager : MBWithLog
{
    protected override void OnCreate()
    {
    }

    protected override void OnFirstFrame()
    {
    }

    protected override void OnEnabled()
    {
    }

    protected override void OnDisabled()
    {
    }

    protected override void OnDestroyed()
    {
    }
}
