using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Core;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Autoplay;

/// <summary>
/// Writes one entry per round into the run report: level, colour scheme, outcome, frames, highest need, the need at the
/// finish, final multiplier, coins earned, the difficulty played at, the gate sides taken and the need curve; and, over
/// the whole run, what the frames in which the character ran allocated.
/// </summary>
public sealed class RoundRecorder : Behaviour
{
    public const string Section = "rounds";

    /// <summary>The need curve holds the need every this many frames of the round, from its first frame.</summary>
    public const int NeedCurveFrames = 30;

    /// <summary>The report section of the running frames' allocations in the rounds after the first.</summary>
    public const string RunningSection = "running";

    /// <summary>The report section of the first round's running frames, whose code paths run for the first time.</summary>
    public const string FirstRoundRunningSection = "firstRoundRunning";

    private readonly SubscriptionBag _lifetime = new();
    private readonly SubscriptionBag _round = new();
    private readonly List<string> _gates = [];

    // Sized for rounds of several minutes, so that sampling allocates nothing.
    private readonly List<float> _needCurve = new(1024);

    // Three numbers a sample: distance along the path, then the character's x and z.
    private readonly List<float> _track = new(3072);

    private MGame? _game;
    private MWorld? _world;
    private MData? _data;
    private int _level;
    private string? _file;
    private int? _levelSeed;
    private string? _scheme;
    private long _startFrame;
    private float _maxNeed;
    private float? _needAtFinish;
    private int _difficulty;

    // Whether the character was running when the frame before this one began.
    private bool _wasRunning;
    private int _roundsBegun;
    private RunningFrames _running;
    private RunningFrames _firstRoundRunning;

    /// <summary>
    /// Frames in which the character ran (moving when the frame began and when it ended): how many, how many of them
    /// allocated, the bytes they allocated and the most one frame allocated.
    /// </summary>
    public readonly record struct RunningFrames(long frames, long allocatingFrames, long allocatedBytes, long maxFrameBytes)
    {
        public RunningFrames Add(long bytes) =>
            new(frames + 1, allocatingFrames + (bytes > 0 ? 1 : 0), allocatedBytes + bytes, Math.Max(maxFrameBytes, bytes));
    }

    /// <summary>The running frames of the rounds after the first, counted so far.</summary>
    public RunningFrames Running => _running;

    /// <summary>The running frames of the first round.</summary>
    public RunningFrames FirstRoundRunning => _firstRoundRunning;

    /// <summary>Writes both running sections into <paramref name="report"/>.</summary>
    public void WriteRunning(RunReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.Set(RunningSection, _running);
        report.Set(FirstRoundRunningSection, _firstRoundRunning);
    }

    /// <summary>One round as the report shows it.</summary>
    /// <param name="scheme">The colour scheme the round was played in; null without a colour scheme manager.</param>
    /// <param name="coins">The coins the round earned (0 for a loss).</param>
    /// <param name="difficulty">The stored difficulty the round was played at.</param>
    /// <param name="needAtFinish">The need when the character reached the finish; null when it never did.</param>
    /// <param name="needCurve">The need every <see cref="NeedCurveFrames"/> frames of the round, from its first frame, to one decimal.</param>
    /// <param name="track">Where the character was at each sample of the need curve: distance along the path, x and z (three numbers a sample, to two decimals).</param>
    public sealed record Entry(int level, string? scheme, bool victory, long frames, float maxNeed, float? needAtFinish, int multiplier, int coins, int difficulty, IReadOnlyList<string> gates, IReadOnlyList<float> needCurve, IReadOnlyList<float> track, string? file = null, int? levelSeed = null);

    protected override void OnEnabled()
    {
        // Found by the report at the end of the run.
        Engine.Current.SetService(this);
        Bind().Forget();
    }

    // Early in each frame: the previous frame is a running frame when the character ran before it and still runs now.
    protected override void OnFrame()
    {
        var running = _world?.Player is { IsAlive: true } player && player.IsMoving.Value;
        if (running && _wasRunning)
        {
            var bytes = Engine.Current.LastFrameAllocatedBytes;
            if (_roundsBegun > 1)
            {
                _running = _running.Add(bytes);
            }
            else
            {
                _firstRoundRunning = _firstRoundRunning.Add(bytes);
            }
        }

        _wasRunning = running;
    }

    protected override void OnDisabled()
    {
        _round.Clear();
        _lifetime.Clear();
    }

    private async Task Bind()
    {
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        if (_game is null || _world is null || _data is null || !IsActiveAndEnabled)
        {
            return;
        }

        _game.OnRoundStarted.Subscribe(_ => Begin()).AddTo(_lifetime);
        _game.OnRoundFinished.Subscribe(End).AddTo(_lifetime);
    }

    private void Begin()
    {
        _roundsBegun++;
        _round.Clear();
        _gates.Clear();
        _level = _data!.Level.Value;
        _difficulty = _data.Difficulty.Value;
        _file = _world?.CurrentLevelInfo?.File;
        _levelSeed = _world?.CurrentLevelInfo?.Seed;

        // The scheme is chosen while the level loads, before the round starts, and holds for the whole round.
        _scheme = Managers.Resolve<MColorSchemes>()?.CurrentColorScheme.Value.ToString();
        _startFrame = Engine.Current.Time.FrameCount;
        _maxNeed = 0f;
        _needAtFinish = null;
        _needCurve.Clear();
        _track.Clear();
        if (_world!.Player is { } player)
        {
            player.PeePercent.Subscribe(need => _maxNeed = Math.Max(_maxNeed, need)).AddTo(_round);
            player.FinishReached.Subscribe(player, (_, p) => _needAtFinish ??= p.PeePercent.Value).AddTo(_round);
            Engine.Current.Streams.EveryFrame.Subscribe(player, (_, p) => SampleNeed(p)).AddTo(_round);
        }

        if (_world.CurrentLevel.Value is { IsAlive: true } level)
        {
            foreach (var pair in level.SceneObject.GetComponentsInChildren<Gates>(includeInactive: true))
            {
                Watch(pair);
            }
        }
    }

    private void SampleNeed(Player player)
    {
        if ((Engine.Current.Time.FrameCount - _startFrame) % NeedCurveFrames == 0)
        {
            _needCurve.Add(MathF.Round(player.PeePercent.Value, 1));
            var at = player.Transform.Position;
            _track.Add(MathF.Round(player.DistTravelled.Value, 2));
            _track.Add(MathF.Round(at.X, 2));
            _track.Add(MathF.Round(at.Z, 2));
        }
    }

    // Like the pair itself, only the first gate the character leaves counts.
    private void Watch(Gates pair)
    {
        var taken = new SubscriptionBag().AddTo(_round);
        Watch(pair.LeftGate, "left", taken);
        Watch(pair.RightGate, "right", taken);
    }

    private void Watch(Gate? gate, string side, SubscriptionBag taken) =>
        gate?.TriggerCol?.TriggerExited
            .Where(static other => other.SceneObject.CompareTag(AppConsts.Player))
            .Subscribe(_ =>
            {
                _gates.Add(side);
                taken.Clear();
            })
            .AddTo(taken);

    private void End(bool victory)
    {
        var multiplier = _world?.Player?.FinishZoneMultiplier.Value ?? 0;
        var coins = _game?.RoundCoins ?? 0;
        var entry = new Entry(_level, _scheme, victory, Engine.Current.Time.FrameCount - _startFrame, _maxNeed, _needAtFinish, multiplier, coins, _difficulty, [.. _gates], [.. _needCurve], [.. _track], _file, _levelSeed);
        _round.Clear();
        if (Engine.Current.GetService<RunReport>() is { } report)
        {
            report.Append(Section, entry);
            WriteRunning(report);
        }
    }
}
