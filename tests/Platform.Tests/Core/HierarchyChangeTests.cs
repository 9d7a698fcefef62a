/*
 * Checks that the object tree stays consistent when behaviour hooks change it in the middle of an
 * engine operation, and when a destroyed object is used as a parent or child. The nested Hooks
 * behaviour runs whatever delegate a test assigns to it, so each test can detach or create objects
 * at the exact moment a hook fires. The results are then read from the transforms, from the
 * world's root list and, for refused calls, from the log.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Tests.Core;

/// <summary>Hooks that change the hierarchy while the engine is walking it: activation, deactivation, scene loads.</summary>
public sealed class HierarchyChangeTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChildThatLeavesItsParentInAHook_DoesNotMakeTheWalkSkipItsSibling(bool activating)
    {
        // Leaver stands before Sibling in the child list. When it leaves during the walk, Sibling
        // moves from index 1 to 0, and a walk by index over the live list would step past it.
        var parent = new SceneObject("Parent");
        var leaver = new SceneObject("Leaver");
        var sibling = new SceneObject("Sibling");
        leaver.Transform.SetParent(parent.Transform);
        sibling.Transform.SetParent(parent.Transform);
        var siblingHooks = sibling.AddComponent<HookRecorder>();
        if (activating)
        {
            // The parent goes inactive first, because adding a component to an active object runs
            // OnEnabled at once, before the delegate could be assigned.
            parent.SetActive(false);
            leaver.AddComponent<Hooks>().WhenEnabled = () => leaver.Transform.SetParent(null);
            parent.SetActive(true);
        }
        else
        {
            leaver.AddComponent<Hooks>().WhenDisabled = () => leaver.Transform.SetParent(null);
            parent.SetActive(false);
        }

        Assert.Null(leaver.Transform.Parent);
        Assert.Equal(activating, sibling.ActiveInHierarchy);
        Assert.Equal(activating, siblingHooks.IsActiveAndEnabled);
        // This recorder has no label, so its entries start with the dot. Only the last one
        // matters, since the setup has logged hooks too.
        Assert.Equal(activating ? "Enabled" : "Disabled", siblingHooks.Log[^1].TrimStart('.'));
    }

    [Fact]
    public void ObjectsThatUnloadingHooksCreateOrDetach_DoNotLeakIntoTheNextScene()
    {
        SceneObject? spawned = null;
        SceneObject? detached = null;
        _engine.Scenes.Register(new SceneDefinition("One", _ =>
        {
            var holder = new SceneObject("Holder");
            var child = new SceneObject("Child");
            child.Transform.SetParent(holder.Transform);
            var hooks = holder.AddComponent<Hooks>();
            // Detaching makes the child a root in the middle of unloading, out of reach of its
            // holder's destruction, yet it must still go with the scene.
            hooks.WhenDisabled = () =>
            {
                detached = child;
                child.Transform.SetParent(null);
            };
            hooks.WhenDestroyed = () => spawned = new SceneObject("Effect");
        }));
        _engine.Scenes.Register(new SceneDefinition("Two", engine => _ = new SceneObject("TwoObj")));
        _engine.Scenes.LoadScene("One");

        _engine.Scenes.LoadScene("Two");

        Assert.NotNull(spawned);
        Assert.NotNull(detached);
        Assert.False(spawned.IsAlive);
        Assert.False(detached.IsAlive);
        Assert.Equal(["TwoObj"], _engine.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void ParentingToOrOfADestroyedObject_IsRefused_WithOneLine()
    {
        var sink = new RecordingLogSink();
        using (EngineLog.AddSink(sink))
        {
            var dead = new SceneObject("Dead");
            var live = new SceneObject("Live");
            SceneObject.Destroy(dead);
            // Destroy only takes effect during a frame, so the object is still alive until this
            // has run.
            _engine.RunFrame(1 / 60.0);

            live.Transform.SetParent(dead.Transform);
            dead.Transform.SetParent(live.Transform);

            Assert.Null(live.Transform.Parent);
            Assert.True(live.ActiveInHierarchy);
            Assert.Empty(live.Transform.Children);
            Assert.Equal(["Live"], _engine.World.Roots.Select(r => r.Name));
            // One error for each of the two refused calls.
            Assert.Equal(2, sink.Errors.Count());
        }
    }

    private sealed class Hooks : Behaviour
    {
        public Action? WhenEnabled { get; set; }

        public Action? WhenDisabled { get; set; }

        public Action? WhenDestroyed { get; set; }

        protected internal override void OnEnabled() => WhenEnabled?.Invoke();

        protected internal override void OnDisabled() => WhenDisabled?.Invoke();

        protected internal override void OnDestroyed() => WhenDestroyed?.Invoke();
    }
}
