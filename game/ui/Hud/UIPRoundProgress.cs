using System.Collections.Immutable;
using System.Globalization;
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The round progress bar with an optional text: how far along the path the runner has come, 0 at the start to 1 at the finish, never going back.</summary>
/// <remarks>It follows the character's recorded progress (which itself never goes back) over the length of the current level's path.</remarks>
public sealed class UIPRoundProgress : UIWindowDependentPanel
{
    public const string ProgressFormat = "{0}%";

    // Authored with the template.
    internal bool _withText = true;
    internal Image? _fillImage;
    internal Label? _progressText;

    private MGame? _game;
    private MWorld? _world;
    private float _length;
    private float _shown;
    private int _shownPercent = -1;
    private IDisposable? _following;

    // Every whole percent's text, made once so the bar allocates nothing while it moves.
    private static readonly ImmutableArray<string> PercentTexts = [.. Enumerable.Range(0, 101).Select(static p => string.Format(CultureInfo.InvariantCulture, ProgressFormat, p))];

    /// <summary>The round lifecycle manager: each round start puts the bar back to 0.</summary>
    internal MGame? Game => _game;

    /// <summary>The progress the bar shows, 0 to 1.</summary>
    public float Progress => _shown;

    protected override async Task OnCreation()
    {
        _progressText?.SceneObject.SetActive(_withText);
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnShowBegin()
    {
        Show(0f);
        _game?.OnRoundStarted.Subscribe(this, static (_, panel) => panel.Follow()).AddTo(ShowtimeDisposables);
        Follow();
    }

    // Binds the bar to the character of the level being played (a new one every round).
    private void Follow()
    {
        _shown = 0f;
        Show(0f);
        if (_world?.Player is not { IsAlive: true } player || _world.CurrentLevel.Value?.PathComponent?.Path is not { } path)
        {
            return;
        }

        _length = path.Length;
        _following?.Dispose();
        _following = player.DistTravelled.Subscribe(this, static (distance, panel) => panel.OnProgress(distance)).AddTo(ShowtimeDisposables);
    }

    private void OnProgress(float distance)
    {
        var progress = _length > 0f && float.IsFinite(distance) ? Math.Clamp(distance / _length, 0f, 1f) : 0f;
        if (progress > _shown)
        {
            Show(progress);
        }
    }

    private void Show(float progress)
    {
        _shown = progress;
        if (_fillImage is not null)
        {
            _fillImage.FillAmount = progress;
        }

        // The text is formatted only when its whole percent changes.
        var percent = (int)(progress * 100f);
        if (_progressText is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            _progressText.Text = PercentTexts[Math.Clamp(percent, 0, 100)];
        }
    }
}
