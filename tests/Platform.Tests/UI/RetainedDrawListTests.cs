/*
 * Compares the draw list that the UI system keeps between frames with one built from nothing. A
 * table of named changes feeds the theory: it makes a scene, lets the kept list form, applies one
 * change and compares both lists as text. A second test checks that text and fill changes are
 * patched into the existing list, using its identity and generation number. Both use the nested
 * Scene, whose elements are exposed so that a change can reach them.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;

namespace Stoneleaf.Platform.Tests.UI;

/// <summary>
/// The screen's draw list kept between frames: after any change, what it lists is what a fresh build lists, whether the
/// change rebuilt it or patched it in place.
/// </summary>
public sealed class RetainedDrawListTests
{
    /// <summary>
    /// The names are the theory's data and the keys for looking up the action, so a new table entry
    /// becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Changes => [.. ChangeTable.Keys];

    /// <summary>
    /// Each action gets a new scene, so entries cannot affect one another. Keys must differ: with
    /// this initializer a repeated key silently replaces the earlier action.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> ChangeTable = new()
    {
        ["label text"] = s => s.Label.Text = "99",
        ["label text to empty and back"] = s => s.Label.Text = "",
        ["empty label gets a text"] = s => s.Empty.Text = "NEW",
        ["label size, alignment and outline"] = s =>
        {
            // Several properties change before the list is read again, so one update has to pick
            // up all of them.
            s.Label.FontSize = 30f;
            s.Label.Alignment = TextAlignment.UpperLeft;
            s.Label.OutlineWidth = 4f;
        },
        ["image colour and tint"] = s =>
        {
            s.Panel.Color = Color.Red;
            s.Panel.Tint = new Color(0.5f, 0.5f, 0.5f);
        },
        ["fill amount"] = s => s.Gauge.FillAmount = 0.25f,
        ["fill to nothing"] = s => s.Gauge.FillAmount = 0f,
        ["image becomes rounded"] = s => s.Panel.CornerRadius = 12f,
        ["image disabled"] = s => s.Panel.Enabled = false,
        ["object hidden"] = s => s.Row.SetActive(false),
        ["group alpha"] = s => s.Group.Alpha = 0.3f,
        ["group disabled"] = s => s.Group.Enabled = false,
        ["moved"] = s => s.Row.Rect().AnchoredPosition = new Vector2(40f, -300f),
        ["resized"] = s => s.Row.Rect().SizeDelta = new Vector2(200f, 90f),
        ["turned"] = s => s.Row.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f),
        ["moved by its local position"] = s => s.Row.Transform.LocalPosition += new Vector3(5f, 7f, 0f),
        ["sibling order"] = s => s.Row.Transform.SetAsLastSibling(),
        ["new object"] = s => UIFixture.Image("Added", s.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f), Color.Green),
        ["destroyed"] = s => s.Engine.Lifecycle.DestroyImmediate(s.Row),
        ["re-parented"] = s => s.Label.Transform.SetParent(s.Canvas.Transform, keepWorldPose: false),
        ["mask added"] = s => s.Row.AddComponent<RectMask>(),
        ["screen resized"] = s => Screen.For(s.Engine).SetSize(720, 1280),
        ["canvas disabled"] = s => s.Canvas.Enabled = false,
        ["label text then moved in one frame"] = s =>
        {
            // Combines a text change with a move of the label's parent, so handling one must not
            // lose the other.
            s.Label.Text = "12";
            s.Row.Rect().AnchoredPosition = new Vector2(-30f, -100f);
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChange_TheKeptListIsAFreshBuild(string change)
    {
        using var engine = new Engine();
        var scene = new Scene(engine);
        var ui = UISystem.For(engine);
        // The list is requested twice before the change, so that the change meets a list that was
        // already built and then asked for again with nothing altered.
        ui.DrawList(CanvasRenderMode.ScreenSpace);
        ui.DrawList(CanvasRenderMode.ScreenSpace);

        ChangeTable[change](scene);
        // Read before the fresh build, so that build cannot bring the kept list up to date and
        // hide a missed change.
        var kept = ui.DrawList(CanvasRenderMode.ScreenSpace);

        var fresh = new UIDrawList();
        ui.BuildDrawList(fresh, CanvasRenderMode.ScreenSpace);
        // Comparing text rather than objects makes a failure show which command and value differ.
        Assert.Equal(Describe(fresh), Describe(kept));
    }

    [Fact]
    public void AChangingLabel_IsPatchedInPlace_WithoutBuildingTheListAgain()
    {
        using var engine = new Engine();
        var scene = new Scene(engine);
        var ui = UISystem.For(engine);
        var list = ui.DrawList(CanvasRenderMode.ScreenSpace);
        // Taken after the first build; it must stay the same through all five changes.
        var generation = list.Generation;

        for (var i = 0; i < 5; i++)
        {
            // The loop ends with text "4" and a fill of (4 + 1) / 10 = 0.5, the values looked for
            // below.
            scene.Label.Text = $"{i}";
            scene.Gauge.FillAmount = (i + 1) / 10f;
            Assert.Same(list, ui.DrawList(CanvasRenderMode.ScreenSpace));
        }

        // An unchanged generation shows that the list was not built again; the two checks after it
        // show that the new values still arrived.
        Assert.Equal(generation, list.Generation);
        Assert.Contains(list.Commands.ToArray(), c => c.Text == "4");
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == UIDrawKind.Fill && c.FillAmount == 0.5f);
    }

    /// <summary>
    /// One line per command, in draw order, so a wrong order fails too. A property left out here is
    /// not compared, so a new command field has to be added to the string. Rotation is rounded to
    /// three decimals.
    /// </summary>
    private static string Describe(UIDrawList list) =>
        string.Join("\n", list.Commands.ToArray().Select(c =>
            $"{c.Kind} {c.Center} {c.Size} {c.RotationDegrees:F3} {c.Color} {c.CornerRadius} {c.FillAmount} {c.Text} {c.FontSize} {c.Alignment} {c.OutlineWidth} {c.Clipped} {c.Clip}"));

    /// <summary>A screen canvas with a group holding a row (a panel, a gauge and a label), an empty label and a panel after it.</summary>
    public sealed class Scene
    {
        /// <summary>
        /// Parents are made before their children, and sibling order follows creation order: row,
        /// empty label, then the last panel. The engine belongs to the caller, which disposes it.
        /// </summary>
        public Scene(Engine engine)
        {
            Engine = engine;
            Canvas = UIFixture.ScreenCanvas(engine, 1080, 1920);
            var holder = UIObject.Create("Holder", Canvas.Transform);
            holder.Rect().Stretch();
            Group = holder.AddComponent<CanvasGroup>();
            Row = UIObject.Create("Row", holder.Transform);
            Row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 120f));
            // The panel's image sits on the row object itself, so hiding, moving or destroying the
            // row affects the panel, gauge and label together.
            Panel = Row.AddComponent<Image>();
            Panel.Color = Color.FromHex("#3A86FF");
            Gauge = UIFixture.Image("Gauge", Row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 40f), Color.FromHex("#FFCA3A"));
            // The fill changes in the table rely on this type; 0.6 differs from all the amounts
            // the tests set later.
            Gauge.Type = ImageType.Filled;
            Gauge.FillAmount = 0.6f;
            Label = UIObject.Create<Label>("Text", Row.Transform);
            Label.Text = "Row";
            // Gets no text here, so giving it one later has to bring a new command into the middle
            // of the list.
            Empty = UIObject.Create<Label>("Empty", holder.Transform);
            // Drawn after the row and the empty label, so it shows whether commands that follow a
            // change keep their place and content.
            UIFixture.Image("After", holder.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(300f, 100f), Color.White);
        }

        public Engine Engine { get; }

        public Canvas Canvas { get; }

        public CanvasGroup Group { get; }

        public SceneObject Row { get; }

        public Image Panel { get; }

        public Image Gauge { get; }

        public Label Label { get; }

        public Label Empty { get; }
    }
}
