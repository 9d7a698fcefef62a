/*
 * Guards the engine's rule that a steady frame allocates no managed memory. One test builds a
 * scene that uses rendering, physics, streams, routines, waits, tweens and UI at once, warms it
 * up, and measures the same number of frames again. The other does the same for component and
 * object lookups. The counter covers only the current thread and counts every byte, so whatever
 * the test itself needs per frame is prepared beforehand.
 */
using System.Collections;
using System.Numerics;
using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tests.UI;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;
using Stoneleaf.Platform.UI.Events;
using static Stoneleaf.Platform.Tests.Physics.PhysicsFixtures;

namespace Stoneleaf.Platform.Tests.Core;

public class FrameAllocationTests
{
    [Fact]
    public void ABusyHeadlessFrame_AllocatesNothing_AfterWarmUp()
    {
        using var engine = new Engine();
        var render = RenderWorld.For(engine);
        var uiPass = new UIListPass(engine);
        // Makes each frame build the UI draw list too; a headless engine has no window renderer
        // that would ask for it.
        render.Backend.AddPass(uiPass);

        // 3D: renderers, labels, particles and a character running through a row of gates.
        var mesh = Mesh.Box();
        var material = new Material("Crate", MaterialShader.Lit, Color.White);
        for (var i = 0; i < 20; i++)
        {
            var crate = new SceneObject($"Crate{i}");
            crate.Transform.Position = new Vector3(i % 5, 0f, i);
            var renderer = crate.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            crate.AddComponent<TextMesh>().Text = "Crate";
        }

        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.EmissionRate = 100f;
        sparks.StartLifetime = 0.5f;
        sparks.GravityModifier = 1f;
        Ground(400f);
        var gates = new List<BoxCollider>();
        // The gates stand at z = 2, 4 and so on up to 80, so the character keeps entering new ones
        // after the warm-up has used up the first.
        for (var i = 0; i < 40; i++)
        {
            gates.Add(Box(new Vector3(0f, 1f, 2f + (i * 2f)), new Vector3(2f, 2f, 0.2f), trigger: true, name: $"Gate{i}"));
        }

        var walker = Character(Vector3.Zero, new Vector3(0f, 0f, 6f));
        // Room reserved up front, so that this list need not grow, and thereby allocate, while
        // measured.
        walker.VerticalVelocities.Capacity = 4096;
        var enters = 0;
        // The callbacks here and below only raise counters. Their delegates are created once
        // during set-up, so they cost nothing per frame.
        using var entered = walker.Controller.TriggerEntered.Subscribe(_ => enters++);

        // Per-frame hooks, streams, routines and looping tweens.
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        var ticks = 0;
        using var everyFrame = engine.Streams.EveryFrame.Subscribe(_ => ticks++);
        var intervals = 0;
        using var interval = engine.Streams.Interval(0.1f).Subscribe(_ => intervals++);
        spinner.StartRoutine(Forever());
        using var stop = new CancellationTokenSource();
        var waits = 0;
        WaitLoop(engine, () => waits++, stop.Token).Forget();
        var value = 0f;
        // Endless back-and-forth loops keep both tweens running through the measured frames; a
        // finite tween would be over by then.
        engine.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        spinner.Transform.TweenScale(2f, 0.4f).SetLoops(-1, LoopType.Yoyo);

        // UI: a canvas of buttons and labels, one label changing every frame, and a drag across it.
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var dragged = UIFixture.FullScreen("Input", canvas.Transform).SceneObject.AddComponent<DragCounter>();
        for (var i = 0; i < 10; i++)
        {
            var image = UIFixture.Image($"Button{i}", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, (i * 120f) - 600f), new Vector2(400f, 100f));
            image.SceneObject.AddComponent<Button>().TargetGraphic = image;
            UIObject.Create<Label>("Caption", image.Transform).Text = "Play";
        }

        var counter = UIObject.Create<Label>("Counter", canvas.Transform);
        // Turning a number into text allocates a string, so the 60 texts are made in advance. The
        // label still changes every frame.
        var counterTexts = new string[60];
        for (var i = 0; i < counterTexts.Length; i++)
        {
            counterTexts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var pointer = new ScriptedPointer(engine);
        var frame = 0;
        void Frame()
        {
            // A press, a long drag and a release over and over, so pointer down, drag and click paths all run.
            var phase = frame % 120;
            var at = new Vector2(200f + (phase * 5f), 900f);
            if (phase == 0)
            {
                pointer.Press(at);
            }
            else if (phase == 119)
            {
                pointer.Release(at);
            }
            else
            {
                pointer.Move(at);
            }

            counter.Text = counterTexts[frame % counterTexts.Length];
            engine.RunFrame(Dt);
            frame++;
        }

        // 240 frames are two full gestures, enough for lists and pools to reach their working
        // size. The measured frames then start at phase 0 again and repeat the same input.
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }

        // The counters are copied before the memory reading, so that the checks below can tell
        // measured activity from warm-up activity.
        var enteredBefore = enters;
        var waitsBefore = waits;
        var intervalsBefore = intervals;
        var dragsBefore = dragged.Drags;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }

        // Taken before the asserts, whose own allocations must not count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The scene really was busy while measured.
        Assert.True(enters > enteredBefore, "the character passed no gate while measured");
        Assert.True(dragged.Drags > dragsBefore, "no drag was reported while measured");
        Assert.True(waits > waitsBefore && intervals > intervalsBefore, "the frame waits or the interval stream stalled");
        Assert.True(sparks.ParticleCount > 0);
        Assert.True(uiPass.Commands > 20);
        // 240 warm-up and 240 measured frames make 480.
        Assert.True(spinner.Frames >= 480 && ticks >= 480);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void LookingUpComponentsAndObjectsInATree_AllocatesNothing()
    {
        using var engine = new Engine();
        var root = new SceneObject("Root");
        var parent = root.Transform;
        // Each of the four levels adds three leaves and one node that carries the next level. With
        // the root that makes 17 objects, hence the count above 16 checked below.
        for (var depth = 0; depth < 4; depth++)
        {
            for (var i = 0; i < 3; i++)
            {
                new SceneObject($"Leaf{depth}.{i}").Transform.SetParent(parent);
            }

            var next = new SceneObject($"Level{depth}");
            next.Transform.SetParent(parent);
            parent = next.Transform;
        }

        var deepest = parent.SceneObject.AddComponent<IdleBehaviour>();
        // Supplied by the caller and reused: Clear keeps its capacity, so refilling it with the
        // one match needs no new memory.
        var found = new List<IdleBehaviour>(4);
        void Lookups()
        {
            found.Clear();
            Assert.Same(deepest, root.GetComponentInChildren<IdleBehaviour>());
            root.GetComponentsInChildren(found);
            Assert.Same(parent.SceneObject, engine.World.Find("Level3"));
            // No object has a camera, so this search climbs from the deepest node to the root and
            // covers the path that finds nothing.
            Assert.Null(deepest.SceneObject.GetComponentInParent<Camera>());
            Assert.True(engine.World.CountObjects() > 16);
        }

        // A first pass outside the measurement takes any one-time cost of the lookups.
        Lookups();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Lookups();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(found);
    }

    /// <summary>
    /// Each round combines a one-frame wait with a timed one before it reports, so both kinds are
    /// begun and finished again and again. The token ends the loop either at its check or by
    /// cancelling a pending wait.
    /// </summary>
    private static async ValueTask WaitLoop(Engine engine, Action tick, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await engine.Waits.NextFrames(1, token);
            await engine.Waits.Seconds(0.05f, token);
            tick();
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>Builds the screen canvas's draw list in the render phase, as a windowed UI renderer does.</summary>
    private sealed class UIListPass(Engine engine) : IDrawPass
    {
        /// <summary>
        /// Kept and refilled every frame; a new list per Draw would show up in the measurement.
        /// </summary>
        private readonly UIDrawList _list = new(256);

        public int Order => DrawPassOrder.ScreenCanvas;

        public int Commands { get; private set; }

        public void Draw(RenderWorld world)
        {
            UISystem.For(engine).BuildDrawList(_list, CanvasRenderMode.ScreenSpace);
            Commands = _list.Commands.Length;
        }
    }

    private sealed class Spinner : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame()
        {
            Frames++;
            // Turns 90 degrees per second of game time. With the move in the late hook, the
            // transform changes twice a frame, so work caused by changed transforms is measured as
            // well.
            Transform.Rotate(new Vector3(0f, 90f * SceneObject.Engine.Time.DeltaTime, 0f));
        }

        protected internal override void OnLateFrame() => Transform.LocalPosition = new Vector3(0f, 0f, Frames * 0.01f);
    }

    private sealed class DragCounter : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Drags { get; private set; }

        /// <summary>
        /// Needed by the interface only; the test counts the drag moves, not where they begin or
        /// end.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData)
        {
        }

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnEndDrag(PointerEventData eventData)
        {
        }
    }
}
