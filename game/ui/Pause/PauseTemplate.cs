/*
 * Builds the pause panel directly under a given canvas and wires its two buttons to a
 * DeviceControls in the same call. Later children draw over the backdrop, which takes the presses
 * that miss the buttons. The panel is returned inactive, so the caller has to keep the reference
 * and activate it.
 */
using System.Numerics;
using Corvale.Quenchway.Content.Screens;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The pause panel: a dimmed screen that catches every press, "PAUSED", and the resume and menu buttons.</summary>
public static class PauseTemplate
{
    public const string Name = "PausePanel";
    public const string ResumeButtonName = "ResumeButton";
    public const string MenuButtonName = "MenuButton";
    public const string Title = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string MenuText = "MENU";

    public static readonly Color ResumeColor = Color.FromHex("#2DC653");
    public static readonly Color ResumeEdgeColor = Color.FromHex("#1F9A3E");
    public static readonly Color MenuColor = Color.FromHex("#4F7CAC");
    public static readonly Color MenuEdgeColor = Color.FromHex("#35597F");

    /// <summary>Builds the panel under <paramref name="canvas"/>, hidden, with its buttons wired to <paramref name="controls"/>.</summary>
    public static SceneObject Build(Transform canvas, DeviceControls controls)
    {
        // Both arguments are checked before anything is created, so a null one throws without
        // leaving a half-built panel on the canvas.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(controls);
        var root = ScreenWidgets.Stretched(Name, canvas);
        root.Layer = UIObject.UILayer;
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.55f);
        backdrop.RaycastTarget = true;

        var title = ScreenWidgets.Text("Title", root.Transform, Title, ScreenWidgets.TitleSize, Color.White,
            new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1000f, 180f));
        title.OutlineWidth = 8f;

        var resume = ScreenWidgets.ChunkyButton(ResumeButtonName, root.Transform, new Vector2(0.5f, 0.46f), Vector2.Zero,
            new Vector2(700f, 200f), ResumeColor, ResumeEdgeColor, ResumeText, 60f);
        // Resume does nothing unless a round is paused, so a repeated press is harmless.
        resume.Button.OnClick.AddListener(controls.Resume);

        var menu = ScreenWidgets.ChunkyButton(MenuButtonName, root.Transform, new Vector2(0.5f, 0.31f), Vector2.Zero,
            new Vector2(700f, 200f), MenuColor, MenuEdgeColor, MenuText, 60f);
        // BackToMenu calls Resume itself, which restores the time scale and hides the panel before
        // the menu opens; no second listener is needed for that.
        menu.Button.OnClick.AddListener(controls.BackToMenu);

        // Hidden only after the whole tree and its listeners are in place.
        root.SetActive(false);
        return root;
    }
}
