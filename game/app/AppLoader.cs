using System.Collections;
using System.Collections.Immutable;
using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.AppCore;

/// <summary>The loading screen: animates its text, loads the main scene and leaves once the app has initialised.</summary>
public sealed class AppLoader : Behaviour
{
    public const string MainSceneName = "MainScene";
    public const string LoadingWord = "Loading";

    private const float TextStepSeconds = 0.3f;
    private const float FadeSeconds = 0.5f;

    /// <summary>The main scene is loaded in the frame after the first one, which shows the loading screen alone.</summary>
    private const int FramesBeforeMainScene = 2;

    private static readonly ImmutableArray<string> Dots = [".", "..", "..."];

    // Built once so the animation allocates nothing per step.
    private static readonly ImmutableArray<string> LoadingTexts = [.. Dots.Select(dots => LoadingWord + dots)];

    /// <summary>The animated text; authored in the loading scene.</summary>
    internal Label? _loadingText;

    private CanvasGroup? _cg;

    protected override void OnEnabled() => Load().Forget();

    private async Task Load()
    {
        StartRoutine(AnimateLoadingText());
        _cg = GetComponent<CanvasGroup>();
        var engine = SceneObject.Engine;

        // The loading screen is drawn and shown on its own first: building the main scene takes a good part of a
        // second's tenth, which would otherwise hold back the window's first picture.
        await engine.Waits.NextFrames(FramesBeforeMainScene);
        await engine.Scenes.LoadSceneAsync(MainSceneName);
        await engine.Waits.NextFrames(1);
        await engine.Waits.FirstValue(AppCore.AppInitialized.AsObservable().Where(static initialized => initialized));
        if (_cg is not null)
        {
            var group = _cg;
            engine.Tweens.To(() => group.Alpha, alpha => group.Alpha = alpha, 0f, FadeSeconds);
        }

        await engine.Waits.Seconds(FadeSeconds);
        if (IsAlive)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private IEnumerator AnimateLoadingText()
    {
        var step = new WaitForSeconds(TextStepSeconds);
        for (var i = 0; ; i++)
        {
            yield return step;
            if (_loadingText is not null)
            {
                _loadingText.Text = LoadingTexts[i % Dots.Length];
            }
        }
    }
}
