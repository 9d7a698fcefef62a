using System.Collections.Immutable;
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Animation;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Core;

/// <summary>Shows the character's state: drives its animator from the movement, desire level and round end, and shows the need on a meter above it.</summary>
public sealed class PlayerView : Behaviour
{
    public const string PercentFormat = "{0}%";
    public const string WalkingFormat = "{0}{1}";

    /// <summary>How long the meter's fill takes to catch up with a new need.</summary>
    public const float FillTweenDuration = 0.1f;

    private const int WalkingStyles = 3;
    private const int MaxShownPercent = 100;

    // The walking parameter names, formed once.
    private static readonly ImmutableArray<string> WalkingParams =
        [.. Enumerable.Range(1, WalkingStyles).Select(i => string.Format(WalkingFormat, AppConsts.Walking, i))];

    // The meter's texts, formed once so that a need changing every frame allocates nothing.
    private static readonly ImmutableArray<string> PercentTexts =
        [.. Enumerable.Range(0, MaxShownPercent + 1).Select(i => string.Format(PercentFormat, i))];

    // Authored: the need meter.
    internal Canvas? _worldCanvas;
    internal Image? _fillImg;
    internal Label? _percentTxt;

    /// <summary>Authored: the fill's colour from an empty (0) to a full (1) meter.</summary>
    internal ColorGradient? _fillColors;

    private readonly SubscriptionBag _lifetimeDisposables = new();
    private Camera? _camera;
    private System.Numerics.Vector3 _meterHome;
    private readonly Action<float> _setFill;
    private Animator? _animator;
    private Player _player = null!;
    private MConfig? _config;
    private TweenHandle _fillTween;
    private string _percentText = PercentTexts[0];

    public PlayerView()
    {
        _setFill = SetFill;
    }

    /// <summary>
    /// Sets the animator bool "Walking" + i to (<see cref="WalkingStyle"/>(<paramref name="lvlPee"/>) = i) for i = 1..3:
    /// level 3 and every level above it hop; a level below 1 clears all three.
    /// </summary>
    public void SetWalkingParams(int lvlPee)
    {
        if (_animator is null)
        {
            return;
        }

        var style = WalkingStyle(lvlPee);
        for (var i = 1; i <= WalkingStyles; i++)
        {
            _animator.SetBool(WalkingParams[i - 1], style == i);
        }
    }

    /// <summary>The walking style (1..3) shown for a desire level: the highest style for every level above it, none (0) below 1.</summary>
    public static int WalkingStyle(int lvlPee) => lvlPee < 1 ? 0 : Math.Min(lvlPee, WalkingStyles);

    protected override void OnCreate()
    {
        _animator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        _player = GetComponent<Player>()!;
    }

    protected override void OnEnabled() => EnableAsync().Forget();

    // The camera follows the road's centre line, so a runner steered to the edge would carry its meter past the edge of the view: the meter moves in instead.
    protected override void OnLateFrame()
    {
        if (_worldCanvas is not { } canvas || _camera is null || !canvas.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var meter = canvas.Transform;
        meter.LocalPosition = _meterHome;
        var inward = LabelLayout.Inward(_camera, meter.Position, Content.Character.CharacterTemplates.MeterHalfWidth);
        if (inward != System.Numerics.Vector3.Zero)
        {
            meter.Position += inward;
        }
    }

    protected override void OnDisabled()
    {
        _lifetimeDisposables.Clear();
        _fillTween.Kill();
    }

    private async Task EnableAsync()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _lifetimeDisposables.Add(_player.IsMoving.Subscribe(moving =>
        {
            if (!moving)
            {
                SetWalkingParams(-1);
                return;
            }

            SetWalkingParams(_player.LvlDesireToPee.Value);
            _animator?.SetBool(AppConsts.SittingIdle, false);
        }));
        _lifetimeDisposables.Add(_player.LvlDesireToPee.Subscribe(level =>
        {
            if (_player.IsMoving.Value)
            {
                SetWalkingParams(level);
            }
        }));
        _lifetimeDisposables.Add(_player.LosePee.Subscribe(_ =>
        {
            SetWalkingParams(-1);
            _animator?.SetBool(AppConsts.SittingIdle, false);
            _animator?.Play(AppConsts.PissingIdle);
        }));

        var game = await Managers.ResolveAsync<MGame>();
        if (game is not null && IsActiveAndEnabled)
        {
            _lifetimeDisposables.Add(game.OnRoundStarted.Take(1).Subscribe(_ => ShowMeter(true)));
            _lifetimeDisposables.Add(game.OnRoundFinished.Subscribe(won =>
            {
                ShowMeter(false);
                if (won)
                {
                    SetWalkingParams(-1);
                    _animator?.SetBool(AppConsts.SittingIdle, false);
                    _animator?.Play(AppConsts.Idle);
                }
            }));
        }

        var camera = await Managers.ResolveAsync<MCamera>();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (_worldCanvas is not null)
        {
            _meterHome = _worldCanvas.Transform.LocalPosition;
            _camera = camera?.MainCamera;
            _worldCanvas.WorldCamera = camera?.MainCamera;
            ShowMeter(false);
            _player.CanvasT = _worldCanvas.Transform;
        }

        _lifetimeDisposables.Add(_player.PeePercent.Subscribe(UpdateMeter));
    }

    private void ShowMeter(bool visible) => _worldCanvas?.SceneObject.SetActive(visible);

    private void UpdateMeter(float percent)
    {
        _fillTween.Kill();
        var from = _fillImg?.FillAmount ?? 0f;
        var to = percent / 100f;
        if (_fillImg is not null)
        {
            _fillImg.FillAmount = to;
        }

        _percentText = PercentText(percent);
        _fillTween = SceneObject.Engine.Tweens.FromTo(_setFill, from, to, FillTweenDuration);
    }

    private void SetFill(float amount)
    {
        if (_fillImg is not null)
        {
            _fillImg.FillAmount = amount;
            if (_fillColors is not null)
            {
                _fillImg.Color = _fillColors.Evaluate(_fillImg.FillAmount);
            }
        }

        if (_percentTxt is not null)
        {
            _percentTxt.Text = _percentText;
        }
    }

    /// <summary>The meter's text for a need: the percent truncated towards zero, at most 100.</summary>
    internal static string PercentText(float percent)
    {
        var shown = (int)MathF.Min(percent, MaxShownPercent);
        return shown >= 0 ? PercentTexts[shown] : string.Format(PercentFormat, shown);
    }
}
