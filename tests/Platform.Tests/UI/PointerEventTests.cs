/*
 * Tests the UI pointer path from hit testing to button clicks and drag events, along with its
 * allocations. Most tests build an Engine with a screen canvas, place graphics through UIFixture
 * and feed a ScriptedPointer. Pointer input takes effect when the engine runs a frame, so each
 * press, move or release is followed by RunFrame before anything is asserted. PointerRecorder
 * components log the events they receive as text, which lets a test compare order, position and
 * delta together. Raycast tests ask the UISystem directly and need no frame.
 */
using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;
using Stoneleaf.Platform.UI.Events;

namespace Stoneleaf.Platform.Tests.UI;

public sealed class PointerEventTests
{
    private const double Dt = 1 / 60.0;

    [Fact]
    public void TheTopMostPointerCatchingGraphic_Wins()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var ui = UISystem.For(engine);
        // Both images are centred on the canvas, at 540,960. A point 150 to the right lies outside
        // the small one, which reaches 100 from the centre, but inside the large one, which
        // reaches 200.
        var below = UIFixture.Image("Below", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var above = UIFixture.Image("Above", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var centre = new Vector2(540f, 960f);

        Assert.Same(above, ui.Raycast(centre));
        Assert.Same(below, ui.Raycast(centre + new Vector2(150f, 0f)));

        above.RaycastTarget = false;
        Assert.Same(below, ui.Raycast(centre));

        above.RaycastTarget = true;
        // An inactive object must drop out of hit testing even with RaycastTarget on. It stays
        // inactive from here, so below is the best hit this canvas can offer.
        above.SceneObject.SetActive(false);
        Assert.Same(below, ui.Raycast(centre));

        // A canvas with a higher sorting order is on top even though it was made later and holds an earlier sibling.
        var popup = UIObject.Create("Popup").AddComponent<Canvas>();
        popup.SortingOrder = 10;
        var popupImage = UIFixture.FullScreen("Shade", popup.Transform);
        // Sorting order decides between canvases: at 20 this one beats the popup's 10, at 0 it
        // loses. Changing it between raycasts also checks that an earlier order is not kept.
        canvas.SortingOrder = 20;
        Assert.Same(below, ui.Raycast(centre));
        canvas.SortingOrder = 0;
        Assert.Same(popupImage, ui.Raycast(centre));
        // Outside the screen not even the full-screen shade is hit.
        Assert.Null(ui.Raycast(new Vector2(-5f, -5f)));
    }

    [Fact]
    public void AScriptedPressAndRelease_ClicksOnce_AndShowsThePressedFace()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 540, 960);
        var image = UIFixture.Image("Play", canvas.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600f, 160f));
        var face = UIObject.Create("Face", image.Transform).Rect();
        face.Stretch();
        var button = image.SceneObject.AddComponent<Button>();
        button.Face = face;
        var clicks = 0;
        using var subscription = button.OnClick.Subscribe(_ => clicks++);
        var pointer = new ScriptedPointer(engine);
        // The centre is asked of the rect, as the button is anchored off-centre; the fallback only
        // satisfies the type test.
        var at = button.Transform is RectTransform rt ? rt.GetScreenCenter() : default;

        pointer.Press(at);
        engine.RunFrame(Dt);
        Assert.True(button.IsPressed);
        // While pressed, the face sinks by PressDepth and the image takes the pressed tint, but
        // the click waits for the release.
        Assert.Equal(new Vector2(0f, -button.PressDepth), face.AnchoredPosition);
        Assert.Equal(button.PressedTint, image.Tint);
        Assert.Equal(0, clicks);

        // A move of 4 stays below the drag threshold, so the press may still become a click.
        pointer.Move(at + new Vector2(4f, 0f));
        engine.RunFrame(Dt);
        pointer.Release();
        engine.RunFrame(Dt);
        // One more frame after the release would expose a click that is raised twice.
        engine.RunFrame(Dt);

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(Vector2.Zero, face.AnchoredPosition);
        Assert.Equal(button.NormalTint, image.Tint);
    }

    /// <summary>
    /// Each case spoils one condition of a click and runs the same press, move and release. The
    /// name selects the setup in the switch and must match a case there, or the button would simply
    /// click.
    /// </summary>
    [Theory]
    [InlineData("released elsewhere")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("dragged")]
    public void AButton_DoesNotClick_When(string situation)
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var area = UIFixture.FullScreen("InputArea", canvas.Transform);
        // The recorder sits on the button's parent, so it picks up a drag that starts on the
        // button, which has no use for it.
        var dragRecorder = area.SceneObject.AddComponent<PointerRecorder>();
        var image = UIFixture.Image("Button", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        using var subscription = button.OnClick.Subscribe(_ => clicks++);
        var pointer = new ScriptedPointer(engine);
        var centre = new Vector2(540f, 960f);
        var release = centre;
        switch (situation)
        {
            case "released elsewhere":
                // Far enough to leave the button, with a threshold so high that it is no drag.
                release = new Vector2(100f, 100f);
                // The pointer travels about 966 units to 100,100, far under this threshold, so
                // leaving the button is the only thing that prevents the click.
                EventSystem.For(engine).DragThreshold = 10_000f;
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                // The group sits on the parent; the button's own Interactable stays true and has
                // to be overruled from above.
                area.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "dragged":
                // 40 units up is still inside the button, which reaches 150 from its centre, so
                // only the drag can cancel the click.
                release = centre + new Vector2(0f, 40f);
                break;
        }

        pointer.Press(centre);
        engine.RunFrame(Dt);
        pointer.Move(release);
        engine.RunFrame(Dt);
        pointer.Release();
        engine.RunFrame(Dt);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // EndDrag may appear in the dragged case alone; in the others it would mean the click was
        // lost for the wrong reason.
        Assert.Equal(situation == "dragged", dragRecorder.Log.Exists(l => l.StartsWith("EndDrag", StringComparison.Ordinal)));
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_AndReportsPositionsAndDeltas()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var recorder = UIFixture.FullScreen("InputImage", canvas.Transform).SceneObject.AddComponent<PointerRecorder>();
        var pointer = new ScriptedPointer(engine);

        pointer.Press(new Vector2(100f, 100f));
        engine.RunFrame(Dt);
        // Five units from the press is below the threshold, so this move leaves no entry in the
        // log.
        pointer.Move(new Vector2(105f, 100f));
        engine.RunFrame(Dt);
        // Now 30 units from the press, the drag begins. Its delta is 25, the step since the
        // previous frame and not the whole distance; BeginDrag and the first Drag come in the same
        // frame.
        pointer.Move(new Vector2(130f, 100f));
        engine.RunFrame(Dt);
        // A frame without movement must not log a Drag.
        engine.RunFrame(Dt);
        pointer.Move(new Vector2(130f, 150f));
        engine.RunFrame(Dt);
        // Releasing at a new position first reports the last step as a Drag of 0,10, then Up, then
        // EndDrag. No Click follows a drag.
        pointer.Release(new Vector2(130f, 160f));
        engine.RunFrame(Dt);

        Assert.Equal(
            [
                "Down 100,100 0,0",
                "BeginDrag 130,100 25,0",
                "Drag 130,100 25,0",
                "Drag 130,150 0,50",
                "Drag 130,160 0,10",
                "Up 130,160 0,0",
                "EndDrag 130,160 0,0",
            ],
            recorder.Log);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockRaycasts_LetsEventsThrough()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        var below = UIFixture.FullScreen("Below", canvas.Transform).SceneObject.AddComponent<PointerRecorder>();
        // Created after below, the overlay covers it and would take the events if its group
        // blocked raycasts.
        var overlay = UIFixture.FullScreen("Overlay", canvas.Transform);
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        var onTop = overlay.SceneObject.AddComponent<PointerRecorder>();
        var pointer = new ScriptedPointer(engine);

        group.BlocksRaycasts = false;
        pointer.Press(new Vector2(500f, 500f));
        engine.RunFrame(Dt);
        pointer.Release();
        engine.RunFrame(Dt);
        Assert.Equal(["Down 500,500 0,0", "Up 500,500 0,0", "Click 500,500 0,0"], below.Log);
        Assert.Empty(onTop.Log);

        group.BlocksRaycasts = true;
        pointer.Press(new Vector2(500f, 500f));
        engine.RunFrame(Dt);
        // With blocking back on, the overlay gets the Down, its first entry.
        Assert.Single(onTop.Log);
    }

    [Fact]
    public void AnIdleUIFrame_AllocatesNothing()
    {
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        UIFixture.FullScreen("InputImage", canvas.Transform).SceneObject.AddComponent<PointerRecorder>();
        for (var i = 0; i < 20; i++)
        {
            var image = UIFixture.Image($"Item{i}", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, i * 50f), new Vector2(300f, 40f));
            image.Type = ImageType.Filled;
            image.FillAmount = 0.5f;
            UIObject.Create<Label>("Text", image.Transform).Text = "Idle";
        }

        var ui = UISystem.For(engine);
        IFramePhaseHandler events = EventSystem.For(engine);
        var list = new UIDrawList();
        var pointer = new ScriptedPointer(engine);
        // The pointer stays pressed and still during the measurement, so the input phase has a
        // held press to process without raising new events.
        pointer.Press(new Vector2(300f, 300f));
        engine.RunFrame(Dt);

        // Runs just the input phase, the layout and the draw list, leaving the rest of the
        // engine's frame out of the measurement.
        void Frame()
        {
            events.RunPhase(FramePhase.Input);
            ui.RefreshLayout();
            ui.BuildDrawList(list, CanvasRenderMode.ScreenSpace);
        }

        // One unmeasured pass lets the draw list and other buffers grow to their working size.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that comes from building an empty list; there are 20 items, each
        // with an image and a label.
        Assert.True(list.Count > 40);
    }

    [Fact]
    public void APress_AfterACanvasJoined_SortsTheCanvasesWithoutAllocating()
    {
        // A level brings its world-space canvases (the need meter); the next press sorts the canvases before it hits.
        using var engine = new Engine();
        var canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
        UIFixture.FullScreen("InputImage", canvas.Transform).SceneObject.AddComponent<PointerRecorder>();
        var ui = UISystem.For(engine);
        // This first raycast does the one-time work for the existing canvas, so the measured one
        // has only the newcomer to deal with.
        Assert.NotNull(ui.Raycast(new Vector2(300f, 300f)));
        UIFixture.ScreenCanvas(engine, 1080, 1920);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The hit is kept and checked after the allocation reading, so that the extra assert is
        // not measured.
        var hit = ui.Raycast(new Vector2(300f, 300f));

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(hit);
    }
}
