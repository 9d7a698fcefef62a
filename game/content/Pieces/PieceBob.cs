/*
 * Tweens the local height between the one found on enabling and _height above it, endlessly;
 * disabling kills the tween and puts that height back, so the next enable starts from the same
 * base, not from mid-bob.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;

namespace Corvale.Quenchway.Content.Pieces;

/// <summary>Bobs a piece's model gently up and down while it is enabled.</summary>
public sealed class PieceBob : Behaviour
{
    internal float _height = 0.25f;
    internal float _seconds = 0.8f;
    private TweenHandle _tween;
    private float _baseY;

    protected override void OnEnabled()
    {
        _baseY = Transform.LocalPosition.Y;
        _tween = Transform.TweenLocalMoveY(_baseY + _height, _seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        _tween.Kill();
        Transform.LocalPosition = Transform.LocalPosition with { Y = _baseY };
    }
}
