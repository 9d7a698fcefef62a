/*
 * Pins down the order in which an engine calls behaviour hooks when objects are created, switched,
 * destroyed or replaced by a scene load, and from frame to frame. Recorders made by Add write into
 * the one list _log, which tests compare with the exact sequence they expect, clearing it first
 * where the setup has logged hooks of its own. Frames run only when a test calls RunFrame, and
 * that is also when a requested destruction takes effect. xUnit builds a new instance of the class
 * for each test, so neither engine nor log carries over.
 */
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<string> _log = [];

    public void Dispose() => _engine.Dispose();

    private const double Step = 1.0 / 60.0;

    /// <summary>A template: root (a, b) with child c, which has grandchild d.</summary>
    private ObjectTemplate Tree(bool childActive = true) => new("Tree", root =>
    {
        Add(root, "a");
        Add(root, "b");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        Add(child, "c");
        var grand = new SceneObject("Grand");
        grand.Transform.SetParent(child.Transform, false);
        Add(grand, "d");
        // This comes after c and d were added, yet an inactive child logs no Create for them: a
        // template's hooks wait until the whole tree is built.
        child.SetActive(childActive);
    });

    /// <summary>
    /// Passes in a finished recorder, because Create and Enabled can be logged during AddComponent
    /// and need the shared list and the label by then.
    /// </summary>
    private HookRecorder Add(SceneObject o, string label) =>
        o.AddComponent(new HookRecorder { Log = _log, Label = label });

    /// <summary>
    /// Creation finishes one component, Create then Enabled, before it goes on to the next.
    /// Destruction makes two passes over the tree: all four are disabled before the first is
    /// destroyed, so in OnDestroyed a behaviour finds the others already disabled.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        {
            "instantiate",
            ["a.Create", "a.Enabled", "b.Create", "b.Enabled", "c.Create", "c.Enabled", "d.Create", "d.Enabled"]
        },
        {
            "deactivate",
            ["a.Disabled", "b.Disabled", "c.Disabled", "d.Disabled"]
        },
        {
            "reactivate",
            ["a.Enabled", "b.Enabled", "c.Enabled", "d.Enabled"]
        },
        {
            "destroy",
            ["a.Disabled", "b.Disabled", "c.Disabled", "d.Disabled", "a.Destroyed", "b.Destroyed", "c.Destroyed", "d.Destroyed"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_RunDepthFirstInComponentOrder(string action, string[] expected)
    {
        var root = Tree().Instantiate();
        if (action != "instantiate")
        {
            _log.Clear();
        }

        switch (action)
        {
            case "deactivate":
                root.SetActive(false);
                break;
            case "reactivate":
                root.SetActive(false);
                // Drops the Disabled entries of the line above, so that only the activation is
                // compared.
                _log.Clear();
                root.SetActive(true);
                break;
            case "destroy":
                SceneObject.Destroy(root);
                // Destroy only marks the object: until the next frame no hook has run and it still
                // counts as alive.
                Assert.Empty(_log);
                Assert.True(root.IsAlive);
                _engine.RunFrame(Step);
                // The doomed object still takes part in this frame before it goes, so its frame
                // hooks are removed to leave the teardown order.
                _log.RemoveAll(l => l.EndsWith(".FirstFrame", StringComparison.Ordinal) || l.EndsWith(".Frame", StringComparison.Ordinal) || l.EndsWith(".Late", StringComparison.Ordinal));
                Assert.False(root.IsAlive);
                break;
        }

        Assert.Equal(expected, _log);
    }

    [Fact]
    public void InactiveChild_GetsCreateOnlyWhenFirstActivated()
    {
        var root = Tree(childActive: false).Instantiate();
        Assert.Equal(["a.Create", "a.Enabled", "b.Create", "b.Enabled"], _log);
        _log.Clear();

        // Find also reaches an inactive child. Activating it brings the Create that instantiation
        // held back, for its grandchild as well.
        root.Transform.Find("Child")!.SceneObject.SetActive(true);

        Assert.Equal(["c.Create", "c.Enabled", "d.Create", "d.Enabled"], _log);
    }

    [Fact]
    public void DisabledBehaviour_IsCreatedButNotEnabled_AndNeverGetsFrameHooks()
    {
        var template = new ObjectTemplate("One", o =>
        {
            var r = Add(o, "a");
            // Set while the template is being built, so the behaviour is created in a disabled
            // state and Enabled is not logged at first.
            r.Enabled = false;
        });
        var obj = template.Instantiate();
        _engine.RunFrame(Step);
        Assert.Equal(["a.Create"], _log);

        _log.Clear();
        // Enabling logs Enabled at once and does not repeat Create; FirstFrame waits for the next
        // frame.
        obj.GetComponent<HookRecorder>()!.Enabled = true;
        _engine.RunFrame(Step);
        Assert.Equal(["a.Enabled", "a.FirstFrame", "a.Frame", "a.Late"], _log);
    }

    [Fact]
    public void FrameHooks_FirstFrameThenFrameThenLate_EachFrame()
    {
        Tree().Instantiate();
        _log.Clear();

        _engine.RunFrame(Step);
        _engine.RunFrame(Step);

        // Each phase runs over all behaviours before the next phase starts, so a Late hook can
        // rely on every Frame hook having run. FirstFrame comes once, in the first frame only.
        Assert.Equal(
            [
                "a.FirstFrame", "b.FirstFrame", "c.FirstFrame", "d.FirstFrame",
                "a.Frame", "b.Frame", "c.Frame", "d.Frame",
                "a.Late", "b.Late", "c.Late", "d.Late",
                "a.Frame", "b.Frame", "c.Frame", "d.Frame",
                "a.Late", "b.Late", "c.Late", "d.Late",
            ],
            _log);
    }

    [Fact]
    public void BehaviourCreatedDuringFrame_StartsNextFrame()
    {
        var spawner = Add(new SceneObject("Spawner"), "s");
        spawner.OnFrameAction = _ =>
        {
            // True in the first frame only, so one object is spawned, not one per frame.
            if (_engine.Time.FrameCount == 1)
            {
                Add(new SceneObject("Late"), "n");
            }
        };
        _engine.RunFrame(Step);
        _engine.RunFrame(Step);

        // The new object's Create and Enabled run at once, inside the spawner's Frame, but it gets
        // neither Frame nor Late in that frame. Its FirstFrame opens the next one, ahead of the
        // spawner's Frame.
        Assert.Equal(
            ["s.Create", "s.Enabled", "s.FirstFrame", "s.Frame", "n.Create", "n.Enabled", "s.Late", "n.FirstFrame", "s.Frame", "n.Frame", "s.Late", "n.Late"],
            _log);
    }

    [Fact]
    public void FrameOrder_IsEnableOrder_AfterReEnabling()
    {
        var a = Add(new SceneObject("A"), "a");
        Add(new SceneObject("B"), "b");
        _engine.RunFrame(Step);
        a.Enabled = false;
        // Enabling again puts a at the end of the frame order, behind b, although it was created
        // first. The frame run before this has used up both FirstFrame hooks, so they do not show
        // in the result.
        a.Enabled = true;
        _log.Clear();

        _engine.RunFrame(Step);

        Assert.Equal(["b.Frame", "a.Frame", "b.Late", "a.Late"], _log);
    }

    [Fact]
    public void DestroyedComponent_GetsDisabledAndDestroyed_ObjectStays()
    {
        var o = new SceneObject("O");
        var a = Add(o, "a");
        _log.Clear();
        SceneObject.Destroy(a);
        // The component still gets its hooks in this frame, even its FirstFrame, and is removed
        // after Late.
        _engine.RunFrame(Step);

        Assert.Equal(["a.FirstFrame", "a.Frame", "a.Late", "a.Disabled", "a.Destroyed"], _log);
        Assert.True(o.IsAlive);
        Assert.False(a.IsAlive);
        Assert.Null(o.GetComponent<HookRecorder>());
    }

    [Fact]
    public void HookThatThrows_IsLoggedAndOthersStillRun()
    {
        var sink = new Stoneleaf.Platform.Diagnostics.RecordingLogSink();
        using var _ = Stoneleaf.Platform.Diagnostics.EngineLog.AddSink(sink);
        var bad = Add(new SceneObject("Bad"), "x");
        // The recorder logs its entry before it runs this action, so the exception comes from a
        // hook that has already been recorded.
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        Add(new SceneObject("Good"), "g");

        _engine.RunFrame(Step);

        Assert.Contains("g.Frame", _log);
        Assert.Contains(sink.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HookThatThrows_DoesNotStopTheRestOfThePass_NorItsNextFrame(bool late)
    {
        var sink = new Stoneleaf.Platform.Diagnostics.RecordingLogSink();
        using var _ = Stoneleaf.Platform.Diagnostics.EngineLog.AddSink(sink);
        var first = Add(new SceneObject("First"), "a");
        var bad = Add(new SceneObject("Bad"), "x");
        Add(new SceneObject("Last"), "z");
        if (late)
        {
            bad.OnLateFrameAction = _ => throw new InvalidOperationException("late boom");
        }
        else
        {
            bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        }

        _engine.RunFrame(Step);
        _engine.RunFrame(Step);

        var hook = late ? ".Late" : ".Frame";
        // Labels are one letter here, so the first character names the recorder. The throwing x
        // stands in both frames, which shows that it is neither skipped nor switched off after its
        // first failure.
        Assert.Equal(["a", "x", "z", "a", "x", "z"], _log.Where(l => l.EndsWith(hook, StringComparison.Ordinal)).Select(l => l[..1]));
        // One error per frame; the text of the late case also contains this word.
        Assert.Equal(2, sink.Errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void FindComponents_RespectsInactiveFlag()
    {
        var root = Tree(childActive: false).Instantiate();

        // The plain search sees a and b on the active root. With inactive objects included it also
        // finds c and d under the inactive child, which makes 4.
        Assert.Equal(2, root.GetComponentsInChildren<HookRecorder>().Count);
        Assert.Equal(4, root.GetComponentsInChildren<HookRecorder>(includeInactive: true).Count);
        var grand = root.Transform.Find("Child/Grand")!.SceneObject;
        // No IdleBehaviour was added to the tree, so the search has to end in null even with
        // inactive objects included.
        Assert.Null(grand.GetComponentInParent<IdleBehaviour>(true));
        Assert.NotNull(grand.GetComponentInParent<HookRecorder>(includeInactive: true));
    }

    [Fact]
    public async Task SceneLoad_ReplacesObjects_KeepsSurvivors_AndRunsHooksBeforeFirstFrame()
    {
        _engine.Scenes.Register(new SceneDefinition("One", _ => Add(new SceneObject("OneObj"), "one")));
        _engine.Scenes.Register(new SceneDefinition("Two", _ => Add(new SceneObject("TwoObj"), "two")));
        _engine.Scenes.LoadScene("One");
        var keeper = new SceneObject("Keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        _log.Clear();

        var load = _engine.Scenes.LoadSceneAsync("Two");
        // The frame comes before the await, because the test itself drives the engine: the pending
        // load gets the frame it needs here.
        _engine.RunFrame(Step);
        await load;

        Assert.Contains("one.Destroyed", _log);
        // Skips what the old scene logged while unloading. Nothing may follow Enabled: the new
        // object gets no frame hooks in the frame that loads it.
        Assert.Equal(["two.Create", "two.Enabled"], _log.SkipWhile(l => !l.StartsWith("two", StringComparison.Ordinal)));
        Assert.True(keeper.IsAlive);
        Assert.Null(_engine.World.Find("OneObj"));
        Assert.NotNull(_engine.World.Find("TwoObj"));
    }

    [Fact]
    public void TogglingEnabled_GoesToTheObjectsOwnEngine_AndBeforeAddingJustKeepsTheFlag()
    {
        var early = new HookRecorder { Log = _log, Label = "early" };
        // The recorder belongs to no object yet, so the toggles have no engine to go to and only
        // set the flag. It must still show up just once per phase at the end.
        early.Enabled = false;
        early.Enabled = true;
        var o = new SceneObject("Owner");
        o.AddComponent(early);
        var late = Add(o, "late");
        late.Enabled = false;

        using (var other = new Engine())
        {
            // Another engine is current now: the toggle still belongs to the first engine's frame lists.
            late.Enabled = true;
            other.RunFrame(Step);
        }

        // The other engine had become the current one, so the first is made current again before
        // its next frame.
        _engine.MakeCurrent();
        // Drops whatever was logged so far, including during the other engine's frame, so that the
        // result shows the first engine alone.
        _log.Clear();
        _engine.RunFrame(Step);

        // late still has its FirstFrame to come, so it was waiting in the first engine's lists all
        // along. It follows early because it was enabled last.
        Assert.Equal(["early.FirstFrame", "late.FirstFrame", "early.Frame", "late.Frame", "early.Late", "late.Late"], _log);
    }
}
