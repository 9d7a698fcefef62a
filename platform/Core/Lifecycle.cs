/*
 * Turns changes of an object's state into hook calls on its behaviours. RefreshActivation compares
 * the wanted state with the current one and walks the tree, and Activate and Deactivate move each
 * behaviour in and out of the hook lists. Once per frame the engine calls RunFirstFrame, RunFrame,
 * RunLateFrame and RunDestroy, in that order. Hooks may re-enter this code, so flags are set
 * before a hook is called, and the work queues are swapped before they are walked.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// Runs behaviour hooks in the engine's order (see <see cref="Behaviour"/>): activation and deactivation of trees,
/// the first-frame, per-frame and late lists in enable order, and deferred destruction.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static, so engines running on different threads share it, hence the concurrent dictionary;
    /// the answer depends only on the type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookFlags> HookCache = new();

    private readonly Engine _engine;
    private readonly HookList _update = new(late: false);
    private readonly HookList _late = new(late: true);
    private readonly Stack<List<SceneObject>> _builds = new();
    /// <summary>
    /// Each queue is a pair of lists: hooks add to one while a pass walks the other, so the list
    /// being enumerated is not modified.
    /// </summary>
    private List<Behaviour> _firstFrame = [];
    private List<Behaviour> _firstFrameRunning = [];
    private List<object> _destroy = [];
    private List<object> _destroying = [];

    /// <summary>
    /// Index of the behaviour whose frame or late hook was called last; it tells the catch blocks
    /// where a pass stopped.
    /// </summary>
    private int _cursor;

    public Lifecycle(Engine engine)
    {
        _engine = engine;
    }

    [Flags]
    private enum HookFlags
    {
        None = 0,
        Frame = 1,
        Late = 2,
    }

    public bool IsBuilding => _builds.Count > 0;

    /// <summary>
    /// Includes the holes left by behaviours removed since the last compaction.
    /// </summary>
    public int UpdateCount => _update.Count;

    /// <summary>
    /// While RunDestroy works through a batch, this sees only what was scheduled after that batch
    /// was taken.
    /// </summary>
    public bool HasPendingDestroy => _destroy.Count > 0;

    /// <summary>Objects created while a template or scene builds stay suspended (no hooks) until the build ends.</summary>
    public void OnObjectCreated(SceneObject o)
    {
        if (_builds.Count > 0)
        {
            o.Suspended = true;
            // Builds can nest; the object belongs to the innermost one, which is the first to end.
            _builds.Peek().Add(o);
            return;
        }

        RefreshActivation(o);
    }

    public void BeginBuild() => _builds.Push([]);

    /// <summary>Ends a build: unsuspends its objects and activates those that are roots (children follow their parents).</summary>
    public void EndBuild()
    {
        var created = _builds.Pop();
        // All objects are unsuspended before any is activated: activating a root walks down to its
        // children, and a child still suspended would be passed over.
        foreach (var o in created)
        {
            o.Suspended = false;
        }

        foreach (var o in created)
        {
            if (o.Transform.Parent is null && o.IsAlive)
            {
                RefreshActivation(o);
            }
            else if (o.Transform.Parent is { } p && !p.SceneObject.Suspended && p.SceneObject.ActiveInHierarchy)
            {
                // Covers an object attached to a parent that is already active. Under a suspended
                // parent, as in a nested build, nothing happens here; the outer build reaches the
                // object through its parent.
                RefreshActivation(o);
            }
        }
    }

    public void RefreshActivation(SceneObject o)
    {
        var parent = o.Transform.Parent;
        var want = o.IsAlive && o.ActiveSelf && !o.Suspended && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // No change means no hooks, so repeated calls are harmless, as when EndBuild reaches a
        // child its root has already activated.
        if (want == o.ActiveInHierarchy)
        {
            return;
        }

        if (want)
        {
            ActivateTree(o);
        }
        else
        {
            DeactivateTree(o);
        }
    }

    private void ActivateTree(SceneObject o)
    {
        // Set before the hooks because Activate requires it. Both loops test it again, so a hook
        // that deactivates this object stops the rest of the walk.
        o.ActiveInHierarchy = true;
        var components = o.Components;
        for (var i = 0; i < components.Count && o.ActiveInHierarchy; i++)
        {
            if (components[i] is Behaviour b)
            {
                Activate(b);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count && o.ActiveInHierarchy;)
        {
            var child = children[i];
            RefreshActivation(child.SceneObject);
            // With children A, B, C and index 0: if A is still there the next index is 1; if a
            // hook moved A away, B now sits at 0 and the index stays 0.
            i = NextChild(children, i, child);
        }
    }

    /// <summary>
    /// The index to visit after <paramref name="visited"/> at <paramref name="index"/>: the same index when a hook moved the
    /// child away, so the sibling that slid into its place is not skipped.
    /// </summary>
    private static int NextChild(IReadOnlyList<Transform> children, int index, Transform visited) =>
        index < children.Count && children[index] != visited ? index : index + 1;

    private void DeactivateTree(SceneObject o)
    {
        o.ActiveInHierarchy = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                Deactivate(b);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count;)
        {
            var child = children[i];
            if (child.SceneObject.ActiveInHierarchy)
            {
                DeactivateTree(child.SceneObject);
            }

            i = NextChild(children, i, child);
        }
    }

    public void Activate(Behaviour b)
    {
        var o = b.SceneObject;
        if (!o.ActiveInHierarchy || b.IsDestroyed)
        {
            return;
        }

        if (!b.IsCreated)
        {
            // Set first, so OnCreate runs once even if it throws or re-enters Activate. It does
            // not depend on Enabled: a disabled behaviour on an active object is still created.
            b.IsCreated = true;
            Invoke(b, static x => x.OnCreate());
        }

        // Everything is tested again because OnCreate may have disabled or destroyed the
        // behaviour, or deactivated its object.
        if (b.Enabled && !b.IsEnabledState && o.ActiveInHierarchy && !b.IsDestroyed)
        {
            b.IsEnabledState = true;
            // Registered before the hook, so an OnEnabled that disables its own behaviour finds
            // list entries to remove.
            Register(b);
            Invoke(b, static x => x.OnEnabled());
        }
    }

    public void Deactivate(Behaviour b)
    {
        if (!b.IsEnabledState)
        {
            return;
        }

        // Cleared first, so a nested call from OnDisabled returns at once.
        b.IsEnabledState = false;
        Unregister(b);
        _engine.Routines.StopAll(b);
        Invoke(b, static x => x.OnDisabled());
    }

    public void OnEnabledFlagChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            Deactivate(b);
        }
    }

    private void Register(Behaviour b)
    {
        var flags = HookCache.GetOrAdd(b.GetType(), FindHooks);
        if ((flags & HookFlags.Frame) != 0)
        {
            _update.Add(b);
        }

        if ((flags & HookFlags.Late) != 0)
        {
            _late.Add(b);
        }

        // PendingFirstFrame prevents a second entry when a behaviour is disabled and enabled again
        // before its first frame. Unregister leaves the entry queued, and RunFirstFrame decides
        // whether it still counts.
        if (!b.HadFirstFrame && !b.PendingFirstFrame)
        {
            b.PendingFirstFrame = true;
            _firstFrame.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _late.Remove(b);
    }

    /// <summary>
    /// Finds the hooks a type overrides by checking which class declares the method found, so
    /// behaviours without an override cost nothing per frame. A type overriding only OnLateFrame
    /// yields Late (2) and joins only the late list.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = JsonContracts.KeptWhole)]
    private static HookFlags FindHooks(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var flags = HookFlags.None;
        if (type.GetMethod(nameof(Behaviour.OnFrame), all, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            flags |= HookFlags.Frame;
        }

        if (type.GetMethod(nameof(Behaviour.OnLateFrame), all, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            flags |= HookFlags.Late;
        }

        return flags;
    }

    public void RunFirstFrame()
    {
        if (_firstFrame.Count == 0)
        {
            return;
        }

        (_firstFrame, _firstFrameRunning) = (_firstFrameRunning, _firstFrame);
        foreach (var b in _firstFrameRunning)
        {
            // Cleared even when the behaviour is skipped: one that is disabled now can then be
            // queued again by its next enable. Behaviours enabled by these hooks go to the other
            // list and wait for the next frame.
            b.PendingFirstFrame = false;
            if (b.IsEnabledState && !b.HadFirstFrame && !b.IsDestroyed)
            {
                b.HadFirstFrame = true;
                Invoke(b, static x => x.OnFirstFrame());
            }
        }

        _firstFrameRunning.Clear();
    }

    public void RunFrame()
    {
        // Fixed at the start, so behaviours added during the pass wait for the next frame.
        var count = _update.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                i = RunFrameHooks(_update, i, count);
            }
            catch (Exception e)
            {
                // If entry 2 of 5 throws, the cursor is 2 and the pass resumes at 3. The logged
                // entry can be null, when the hook disabled its own behaviour before throwing.
                EngineLog.Exception(e, _update[_cursor]);
                i = _cursor + 1;
            }
        }
    }

    public void RunLateFrame()
    {
        var count = _late.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                i = RunLateHooks(_late, i, count);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, _late[_cursor]);
                i = _cursor + 1;
            }
        }
    }

    // The passes below hold no exception frame of their own: the callers' try blocks wrap a whole pass and resume
    // after a throwing behaviour (its index is in _cursor), so the common case pays for no handler per call.
    private int RunFrameHooks(HookList list, int start, int count)
    {
        for (var i = start; i < count; i++)
        {
            // The array is re-read each step: a hook may grow the list (new entries wait for the next frame).
            if (list.Items[i] is { HadFirstFrame: true } b)
            {
                _cursor = i;
                b.OnFrame();
            }
        }

        return count;
    }

    private int RunLateHooks(HookList list, int start, int count)
    {
        for (var i = start; i < count; i++)
        {
            if (list.Items[i] is { HadFirstFrame: true } b)
            {
                _cursor = i;
                b.OnLateFrame();
            }
        }

        return count;
    }

    /// <summary>
    /// Only queues the object: it stays active and keeps receiving hooks until RunDestroy.
    /// </summary>
    public void ScheduleDestroy(SceneObject o)
    {
        if (o.DestroyPending)
        {
            return;
        }

        o.DestroyPending = true;
        _destroy.Add(o);
    }

    public void ScheduleDestroy(Component c)
    {
        if (c.DestroyPending)
        {
            return;
        }

        c.DestroyPending = true;
        _destroy.Add(c);
    }

    /// <summary>Runs deferred destruction; destruction scheduled by destroy hooks runs in the same pass.</summary>
    public void RunDestroy()
    {
        while (_destroy.Count > 0)
        {
            (_destroy, _destroying) = (_destroying, _destroy);
            foreach (var item in _destroying)
            {
                // An entry may be dead by now. If a parent and its child were both scheduled,
                // destroying the parent also kills the child, whose own entry is then skipped.
                switch (item)
                {
                    case SceneObject o when o.IsAlive:
                        DestroyImmediate(o);
                        break;
                    case Component c when !c.IsDestroyed:
                        DestroyImmediate(c);
                        break;
                }
            }

            _destroying.Clear();
        }

        // Compaction moves entries to new indices, so it waits until the frame and late passes are
        // over.
        Compact();
    }

    /// <summary>Destroys a tree now: disable hooks, destroy hooks (depth first), then detaches it.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }

        // Makes OnDisabled run before OnDestroyed.
        if (o.ActiveInHierarchy)
        {
            DeactivateTree(o);
        }

        RunDestroyHooks(o);
        if (o.Transform.Parent is { } p)
        {
            p.DetachChildForDestroy(o.Transform);
            o.Transform.ClearParentForDestroy();
        }
        else
        {
            _engine.World.RemoveRoot(o);
        }
    }

    /// <summary>
    /// An object's own OnDestroyed hooks run before those of its descendants, but it is marked dead
    /// only after them, so a child's hook still sees its ancestors alive. Behaviours that were
    /// never created get no hook.
    /// </summary>
    private void RunDestroyHooks(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour { IsCreated: true, IsDestroyed: false } b)
            {
                Invoke(b, static x => x.OnDestroyed());
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyHooks(children[i].SceneObject);
        }

        // Indexed, not foreach: enumerating the read-only list view would box its enumerator on every destroy.
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyed = true;
        }

        o.IsAlive = false;
    }

    public void DestroyImmediate(Component c)
    {
        if (c is Behaviour b)
        {
            Deactivate(b);
            if (b.IsCreated)
            {
                Invoke(b, static x => x.OnDestroyed());
            }
        }

        // Marked before removal, and after the hook, which can therefore still use the component
        // as a live one.
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    private void Compact()
    {
        _update.Compact();
        _late.Compact();
    }

    /// <summary>
    /// Logs a throwing hook and carries on, so one failing behaviour does not stop the walk over
    /// the rest of the tree.
    /// </summary>
    private static void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, b);
        }
    }
}
