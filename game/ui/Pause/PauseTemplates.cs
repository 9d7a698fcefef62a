/*
 * Describes the pause panel as a template whose builder knows nothing of the controls that use it.
 * DeviceControls instantiates it under the main canvas on the first pause, finds both buttons by
 * name to attach their listeners, and then reuses that one panel.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>
/// The pause panel: a dimmed screen that catches every press, "PAUSED", and the resume and menu buttons. It is built
/// hidden; <see cref="DeviceControls"/> puts it on the canvas and wires the buttons.
/// </summary>
public static class PauseTemplates
{
    public const string Name = "PausePanel";
    /// <summary>
    /// Also the name DeviceControls searches for when the main device button should tap RESUME, so
    /// the built button has to carry exactly this constant.
    /// </summary>
    public const string ResumeButtonName = "ResumeButton";
    public const string MenuButtonName = "MenuButton";
    public const string Title = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string MenuText = "MENU";

    public static readonly Color ResumeColor = Color.FromHex("#2DC653");
    public static readonly Color ResumeEdgeColor = Color.FromHex("#1F9A3E");
    public static readonly Color MenuColor = Color.FromHex("#4F7CAC");
    public static readonly Color MenuEdgeColor = Color.FromHex("#35597F");

    public static ObjectTemplate Pause { get; } = new(Name, Build, rootTransform: UIDraw.RectRoot);

    private static void Build(SceneObject root)
    {
        root.Layer = UIObject.UILayer;
        root.Rect().Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.55f);
        backdrop.RaycastTarget = true;

        var title = ScreenWidgets.Text("Title", root.Transform, Title, ScreenWidgets.TitleSize, Color.White,
            new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1000f, 180f));
        title.OutlineWidth = 8f;

        // The buttons are anchored 0.15 of the parent's height apart: on a parent 2000 units high
        // that is 300 units, enough for their height of 200.
        ScreenWidgets.ChunkyButton(ResumeButtonName, root.Transform, new Vector2(0.5f, 0.46f), Vector2.Zero,
            new Vector2(700f, 200f), ResumeColor, ResumeEdgeColor, ResumeText, 60f);
        ScreenWidgets.ChunkyButton(MenuButtonName, root.Transform, new Vector2(0.5f, 0.31f), Vector2.Zero,
            new Vector2(700f, 200f), MenuColor, MenuEdgeColor, MenuText, 60f);

        // DeviceControls.Pause activates the panel after moving it to the last sibling, so it
        // appears above the rest of the canvas.
        root.SetActive(false);
    }
}
