using System.Collections;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Core.UI.Manager;

// The full-screen fade: a coloured image over every container whose group opacity is the fade level.
public partial class UIManager
{
    /// <summary>Takes <paramref name="newColor"/>'s red, green and blue with full alpha; the fade level is unchanged.</summary>
    public void SetFadeColor(Color newColor) => _fadeImage.Color = newColor with { A = 1f };

    /// <summary>Whether the fade swallows clicks now: while it covers the screen and until an uncover has ended.</summary>
    public bool FadeCatchesInput => _fadeImage is { RaycastTarget: true };

    /// <summary>Covers the screen over <paramref name="duration"/> game seconds.</summary>
    public Task Fade(float duration) => FadeTo(1f, duration);

    /// <summary>Uncovers the screen over <paramref name="duration"/> game seconds.</summary>
    public Task FadeOut(float duration) => FadeTo(0f, duration);

    /// <summary>
    /// Moves the fade level from where it is now to <paramref name="targetAlpha"/> over <paramref name="duration"/> game
    /// seconds, replacing a fade still running. Touches are swallowed while the level is above 0 and until an uncover
    /// has ended. A zero duration completes within the call; otherwise the caller resumes one frame after the duration.
    /// </summary>
    public async Task FadeTo(float targetAlpha, float duration)
    {
        _fadeDisposable.Clear();
        if (targetAlpha > 0f)
        {
            _fadeImage.RaycastTarget = true;
        }

        // A negative or undefined duration would never finish animating; it is taken as an immediate fade.
        if (!(duration > 0f))
        {
            _fadeCG.Alpha = targetAlpha;
            if (targetAlpha == 0f)
            {
                _fadeImage.RaycastTarget = false;
            }

            return;
        }

        var routine = StartRoutine(FadeAnimation(targetAlpha, duration));
        _fadeDisposable.Add(new RoutineStop(this, routine));
        var waits = SceneObject.Engine.Waits;
        await waits.Seconds(duration);
        await waits.NextFrames(1);
    }

    private void CreateFade()
    {
        var fade = UIObject.Create("FadeImage");
        AddAsElementsParent(fade);
        _fadeCG = fade.AddComponent<CanvasGroup>();
        _fadeImage = fade.AddComponent<Image>();
        _fadeImage.RaycastTarget = false;
        _fadeImage.Color = _startFadeColor with { A = 1f };
    }

    /// <summary>Steps the level each frame by game time from its current value, ending on exactly the target.</summary>
    private IEnumerator FadeAnimation(float targetAlpha, float duration)
    {
        var time = SceneObject.Engine.Time;
        var startAlpha = _fadeCG.Alpha;
        var startTime = time.Time;
        yield return null;
        while (true)
        {
            var t = (float)((time.Time - startTime) / duration);
            _fadeCG.Alpha = startAlpha + ((targetAlpha - startAlpha) * Math.Clamp(t, 0f, 1f));
            if (t > 1f)
            {
                break;
            }

            yield return null;
        }

        // The completion action: stopping the routine (a newer fade) drops it.
        if (targetAlpha == 0f)
        {
            _fadeImage.RaycastTarget = false;
        }
    }

    /// <summary>Stops the running fade animation when the fade's bag is cleared.</summary>
    private sealed class RoutineStop(UIManager owner, Platform.Async.RoutineHandle routine) : IDisposable
    {
        public void Dispose() => owner.StopRoutine(routine);
    }
}
