using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>Sways the steering hint's hand from side to side along its arrow while the hint is shown.</summary>
public sealed class SteeringHintSway : Behaviour
{
    // Authored with the template.
    internal RectTransform? _hand;
    internal float _swayDistance = 130f;
    internal float _swaySeconds = 0.9f;

    private TweenHandle _sway;

    protected override void OnEnabled()
    {
        if (_hand is null)
        {
            return;
        }

        var hand = _hand;
        var y = hand.AnchoredPosition.Y;
        hand.AnchoredPosition = new Vector2(-_swayDistance, y);
        _sway = Engine.Current.Tweens
            .To(() => hand.AnchoredPosition, v => hand.AnchoredPosition = v, new Vector2(_swayDistance, y), _swaySeconds)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(hand);
    }

    protected override void OnDisabled() => _sway.Kill();
}
