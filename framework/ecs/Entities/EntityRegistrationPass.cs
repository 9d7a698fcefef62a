using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Core.ECS;

/// <summary>The once-per-frame pass that consumes the entities' registration flags after all per-frame updates.</summary>
internal sealed class EntityRegistrationPass : IFramePhaseHandler
{
    private List<Entity> _queued = [];
    private List<Entity> _running = [];

    public void Queue(Entity entity)
    {
        if (entity.QueuedForUpdate)
        {
            return;
        }

        entity.QueuedForUpdate = true;
        _queued.Add(entity);
    }

    public void RunPhase(FramePhase phase)
    {
        if (_queued.Count == 0)
        {
            return;
        }

        // Flags raised by systems reacting to this pass land in the other list and wait for the next frame.
        (_queued, _running) = (_running, _queued);
        foreach (var entity in _running)
        {
            entity.QueuedForUpdate = false;

            // A disabled or deactivated entity gets no end-of-frame call: its flag waits until it is enabled again.
            if (!entity.NeedToUpdateRegistration || !entity.IsActiveAndEnabled)
            {
                continue;
            }

            entity.NeedToUpdateRegistration = false;
            try
            {
                entity.UpdateRegistration();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, entity.IsAlive ? entity.SceneObject : null);
            }
        }

        _running.Clear();
    }
}
