/*
 * Builds the UI trees of the gameplay window and the joystick panel in code. Each template pairs a
 * component type with a build method, which adds that component to the root, draws the children
 * and stores references to them in the component's internal fields. UIWGameplay, UIPJoystick,
 * UIElementJoystick and SteeringHintSway work through those references and skip the step when one
 * is null, so a missed assignment here shows up as a part that does nothing, not as an exception.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The authored templates of the gameplay window and the joystick panel (1080 x 1920 canvas units).</summary>
public static class GameplayTemplates
{
    /// <summary>
    /// Static initialisers run in textual order, so these shared values stay above the templates
    /// whose build methods read them.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Color Skin = Color.FromHex("#FFD1A4");
    private static readonly Color Arrow = Color.White.WithAlpha(0.9f);
    private static readonly Color Gauge = Color.FromHex("#FFCA3A");

    public static ObjectTemplate Gameplay { get; } = new(nameof(UIWGameplay), BuildGameplay, typeof(UIWGameplay), UIDraw.RectRoot);

    public static ObjectTemplate Joystick { get; } = new(nameof(UIPJoystick), BuildJoystick, typeof(UIPJoystick), UIDraw.RectRoot);

    private static void BuildGameplay(SceneObject root)
    {
        var window = root.AddComponent<UIWGameplay>();
        root.Rect().Stretch();
        window._accompanyingPanels.Add(typeof(UIPJoystick));
        window._accompanyingPanels.Add(typeof(UIPLevelIndicator));
        window._accompanyingPanels.Add(typeof(UIPMoneyIndicator));
        window._accompanyingPanels.Add(typeof(UIPRoundProgress));

        // The steering hint comes back switched off, while the two text hints are hidden by the
        // window's OnShowBegin. Both texts stand at the same spot and would overlap if shown
        // together.
        window._inputTutorialGo = BuildSteeringHint(root.Transform);
        window._actionTutorialGo = UIDraw.Text("ActionHint", root.Transform, Centre, new Vector2(0f, -380f), new Vector2(700f, 120f), "TAP!", 80f).SceneObject;
        window._fightTutorialGo = UIDraw.Text("FightHint", root.Transform, Centre, new Vector2(0f, -380f), new Vector2(700f, 120f), "FIGHT!", 80f).SceneObject;

        // The gauge starts empty; nothing fills it yet, so it shows nothing.
        var gauge = UIDraw.Shape("PeeFill", root.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(36f, 600f), Gauge, 18f);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 0f;
        window._peeFillImg = gauge;
    }

    // A hand with a left-right arrow in the lower third; the hand sways along the arrow.
    private static SceneObject BuildSteeringHint(Transform parent)
    {
        var hint = UIObject.Create("SteeringHint", parent);
        hint.Rect().Place(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(520f, 260f));

        // The shaft spans -200 to 200 and the heads sit just past its ends at 215, so the hand's
        // sway of 130 to either side keeps its centre over the shaft.
        UIDraw.Shape("ArrowShaft", hint.Transform, Centre, new Vector2(0f, 70f), new Vector2(400f, 18f), Arrow, 9f);
        UIDraw.Text("ArrowLeft", hint.Transform, Centre, new Vector2(-215f, 74f), new Vector2(80f, 100f), "<", 96f);
        UIDraw.Text("ArrowRight", hint.Transform, Centre, new Vector2(215f, 74f), new Vector2(80f, 100f), ">", 96f);

        var hand = UIObject.Create("Hand", hint.Transform);
        hand.Rect().Place(Centre, new Vector2(0f, -40f), new Vector2(140f, 200f));
        // Outlines come before the skin shapes so that the skin covers their middle. Each is 12
        // units larger, as in 124 against 112, which leaves a rim of 6.
        UIDraw.Shape("HandOutline", hand.Transform, Centre, new Vector2(0f, -40f), new Vector2(124f, 124f), UIDraw.Outline, 44f);
        UIDraw.Shape("FingerOutline", hand.Transform, Centre, new Vector2(-16f, 44f), new Vector2(52f, 128f), UIDraw.Outline, 26f);
        UIDraw.Shape("Palm", hand.Transform, Centre, new Vector2(0f, -40f), new Vector2(112f, 112f), Skin, 38f);
        UIDraw.Shape("Finger", hand.Transform, Centre, new Vector2(-16f, 44f), new Vector2(40f, 116f), Skin, 20f);
        UIDraw.Shape("Thumb", hand.Transform, Centre, new Vector2(-58f, -22f), new Vector2(34f, 64f), Skin, 17f);

        // SteeringHintSway starts its tween in OnEnabled and returns early without a hand.
        // Assigning the hand and then switching the hint off means the sway starts when
        // UIWGameplay activates the hint.
        var sway = hint.AddComponent<SteeringHintSway>();
        sway._hand = hand.Rect();
        hint.SetActive(false);
        return hint;
    }

    private static void BuildJoystick(SceneObject root)
    {
        var panel = root.AddComponent<UIPJoystick>();
        root.Rect().Stretch();
        panel._dynamicVariant = true;

        var element = root.AddComponent<UIElementJoystick>();
        var joystick = UIObject.Create("Joystick", root.Transform);
        joystick.Rect().Place(BottomLeft, Vector2.Zero, new Vector2(300f, 300f));
        // SetPosition moves the pivot, so a centred pivot puts the middle of the joystick, not its
        // corner, on the touch point.
        joystick.Rect().Pivot = Centre;
        var zone = UIDraw.Shape("Base", joystick.Transform, Centre, Vector2.Zero, new Vector2(300f, 300f), Color.White.WithAlpha(0.25f), 150f);
        var handle = UIDraw.Shape("Handle", joystick.Transform, Centre, Vector2.Zero, new Vector2(130f, 130f), Color.White.WithAlpha(0.8f), 65f);

        // The element sits on the root but switches only this child, so hiding the joystick leaves
        // the element itself enabled.
        element._joystickObject = joystick;
        element._wholeJoystickRT = joystick.Rect();
        element._handleZone = zone.RectTransform;
        element._joystickHandleRT = handle.RectTransform;
        panel._joystickElement = element;
    }
}
