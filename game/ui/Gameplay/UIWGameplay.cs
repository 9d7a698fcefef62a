using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The window open while a round is played: the tutorial hints and the need gauge; its panels come with it.</summary>
public sealed class UIWGameplay : UIWindow
{
    // Authored with the template.
    internal SceneObject? _inputTutorialGo;
    internal SceneObject? _actionTutorialGo;
    internal SceneObject? _fightTutorialGo;
    internal Image? _peeFillImg;

    private MInput? _input;

    /// <summary>Shows or hides the action hint.</summary>
    public void ActionTutorial(bool state) => _actionTutorialGo?.SetActive(state);

    /// <summary>Shows or hides the fight hint.</summary>
    public void FightTutorial(bool state) => _fightTutorialGo?.SetActive(state);

    protected override async Task OnCreation() => _input = await Managers.ResolveAsync<MInput>();

    protected override void OnShowBegin()
    {
        _actionTutorialGo?.SetActive(false);
        _fightTutorialGo?.SetActive(false);
    }

    protected override void OnShowEnd() => DecideSteeringHint().Forget();

    protected override void OnHideEnd()
    {
        if (_peeFillImg is not null)
        {
            _peeFillImg.FillAmount = 0f;
        }
    }

    private async Task DecideSteeringHint()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data is null || !IsAlive)
        {
            return;
        }

        if (data.TutorialCompleted.Value)
        {
            _inputTutorialGo?.SetActive(false);
            return;
        }

        _inputTutorialGo?.SetActive(true);
        if (_input is null)
        {
            return;
        }

        _input.CurrentDynamicJoystickInput
            .Where(static deflection => deflection.X != 0f)
            .Take(1)
            .Subscribe(_ =>
            {
                // Taught once: the hint is not shown again, after a restart either.
                _inputTutorialGo?.SetActive(false);
                data.TutorialCompleted.Value = true;
            })
            .AddTo(ButtonsBindingsDisposables);
    }
}
