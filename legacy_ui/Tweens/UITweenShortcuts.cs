using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Tween shortcuts for the UI properties the legacy layer animates; each tween targets its object so it can be killed with it.</summary>
public static class UITweenShortcuts
{
    private static TweenRunner Runner => Engine.Current.Tweens;

    /// <summary>Tweens the anchored position of a UI rectangle.</summary>
    public static TweenHandle TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Runner.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);
    }

    /// <summary>Tweens the opacity of a canvas group.</summary>
    public static TweenHandle TweenAlpha(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Runner.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);
    }
}
