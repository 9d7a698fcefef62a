using System.Collections;
using Stoneleaf.Platform.Async;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// A component with an enabled flag and the hooks the engine calls.
/// <para>Hook order, as the engine guarantees it:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (on instantiation, on activation
/// of an inactive tree, or when added to an active object), immediately followed by <see cref="OnEnabled"/> if the
/// behaviour is enabled. Within a tree this runs component by component, object by object, depth first in hierarchy
/// order. A template or scene runs all of them before <c>Instantiate</c>/the load returns.</item>
/// <item><see cref="OnFirstFrame"/> once, in the first-frame phase of the first frame that begins while the behaviour is
/// active and enabled (so never in the frame it was created by another behaviour's per-frame hook).</item>
/// <item><see cref="OnFrame"/> every frame in the update phase, in enable order; <see cref="OnLateFrame"/> in the late phase.
/// Only classes that declare these hooks are called (found once per class), so idle behaviours cost nothing per frame.</item>
/// <item><see cref="OnDisabled"/> when the behaviour is disabled or its object leaves the active hierarchy; re-enabling runs
/// <see cref="OnEnabled"/> again (never <see cref="OnCreate"/>).</item>
/// <item>Destruction is deferred to the end of the frame: <see cref="OnDisabled"/> (if enabled), then <see cref="OnDestroyed"/>
/// (only if <see cref="OnCreate"/> ran), depth first; then the object is detached and <see cref="Component.IsAlive"/> is false.</item>
/// <item><see cref="OnTriggerEntered"/>/<see cref="OnTriggerExited"/> in the trigger phase, on both objects of a contact.</item>
/// </list>
/// Routines started with <see cref="StartRoutine"/> stop when the behaviour is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether this behaviour wants to run; it runs when it is enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // The object's own engine, not the current one; a behaviour not yet added anywhere just keeps the flag,
            // which its object reads when the behaviour is added.
            if (IsAttached)
            {
                SceneObject.Engine.Lifecycle.OnEnabledFlagChanged(this);
                EnabledFlagChanged();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledState;

    /// <summary>Called when the enabled flag of an attached behaviour changed (UI parts tell the UI to redraw).</summary>
    internal virtual void EnabledFlagChanged()
    {
    }

    internal bool IsCreated { get; set; }

    /// <summary>True while the engine considers the behaviour enabled (its OnEnabled ran and OnDisabled has not).</summary>
    internal bool IsEnabledState { get; set; }

    internal bool HadFirstFrame { get; set; }

    internal bool PendingFirstFrame { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnTriggerEntered(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Physics.Collider other)
    {
    }

    /// <summary>Starts a resumable routine owned by this behaviour.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(routine, this);

    public void StopRoutine(RoutineHandle handle) => Engine.Current.Routines.Stop(handle);
}
