using Corvale.FrameworkUI;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;
using AppConsts = Corvale.Quenchway.AppCore.AppConsts;
using AppParameters = Corvale.Quenchway.AppCore.AppParameters;
using StartupTimeline = Corvale.Quenchway.AppCore.StartupTimeline;

namespace Corvale.Quenchway.UI;

/// <summary>The main menu: a play button over the level, blurred when the level is built behind the menu; play launches a round.</summary>
public sealed class UIWMain : UIWindow
{
    private const float UnblurSeconds = 1f;
    private const float LaunchDelaySeconds = 0.5f;

    // Authored with the window's template.
    internal SceneObject? _blurObject;
    internal UIButton? _playButton;

    private MGame? _game;
    private Material? _blurMaterial;
    private float _bluredValue;

    /// <summary>This window's own copy of the blur material; none before creation.</summary>
    public Material? BlurMaterial => _blurMaterial;

    /// <summary>The play button's click: starts the launch and returns at once.</summary>
    public void OnPlayButtonClick()
    {
        StartupTimeline.For(SceneObject.Engine).PlayClicked();
        LaunchRound().Forget();
    }

    protected override async Task OnCreation()
    {
        _game = await Managers.ResolveAsync<MGame>();
        if (_blurObject?.GetComponent<Image>() is not { } image)
        {
            LogError("the blur layer has no image, so the level behind the menu is never blurred");
            return;
        }

        // A copy, so the un-blur changes this window only and never the shared material.
        _blurMaterial = new Material(image.Material ?? ScreenBlur.CreateDefaultMaterial());
        image.Material = _blurMaterial;
        if (_blurObject.GetComponent<ScreenBlur>() is { } blur)
        {
            blur.Material = _blurMaterial;
        }

        _bluredValue = _blurMaterial.GetFloat(AppConsts.ShaderSize);
    }

    protected override void OnShowBegin()
    {
        _playButton?.SceneObject.SetActive(true);
        _blurMaterial?.SetFloat(AppConsts.ShaderSize, _bluredValue);
        _blurObject?.SetActive(AppParameters.LoadLevelInMenu);
    }

    private async Task LaunchRound()
    {
        ShowtimeDisposables.Clear();

        // Hidden in the frame of the press, so a second press cannot reach the launch again.
        _playButton?.SceneObject.SetActive(false);
        if (AppParameters.LoadLevelInMenu && _blurMaterial is not null)
        {
            _blurMaterial.TweenFloat(AppConsts.ShaderSize, 0f, UnblurSeconds);
            await SceneObject.Engine.Waits.Seconds(LaunchDelaySeconds);
        }

        await _game!.LaunchRound();
    }
}
