using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using R3;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tweens;

namespace Corvale.Quenchway.AppManagers;

/// <summary>The level world's feedback effects: pooled particles, floating percentages and emoji bursts.</summary>
public sealed partial class MWorld
{
    public const string HitNumberFormat = "{0}{1}%";
    public const string ReliefSign = "-";
    public const float GoodEmojiSeconds = 1f;
    public const float BadEmojiSeconds = 3f;
    public const float EmojiGrowShare = 0.75f;
    public const float EmojiRise = 1.6f;
    public const float EmojiHeight = 3.4f;

    /// <summary>Half an emoji face's width in world units.</summary>
    public const float EmojiHalfWidth = 0.65f;
    public const float HitNumberFadeShare = 0.5f;
    public const float HitNumberOutlineFadeEnd = 0.7f;
    public static readonly ImmutableArray<float> EmojiOffsets = [-1.5f, 0f, 1.5f];

    private ObjectTemplate? _hitNumberFxPrefab;
    private ObjectTemplate? _emojiContainerPrefab;
    private Sprite[] _goodEmojies = [];
    private Sprite[] _badEmojies = [];
    private readonly Dictionary<Transform, HitNumberMotion> _hitNumbers = [];
    private readonly Dictionary<(string Sign, int Percent), string> _hitNumberTexts = [];
    private readonly Dictionary<Transform, EmojiMotion> _emojis = [];

    /// <summary>Hit numbers that can be on screen at once without building another one in the round.</summary>
    public const int HitNumberWarmCount = 4;

    /// <summary>
    /// Readies the effects a level's round will show, once its drinks stand (the level's first frame): the labels of
    /// its drinks' and toilets' percentages are formatted and a few hit numbers wait in the pool with their callbacks,
    /// so that pickups and visits in the round build nothing.
    /// </summary>
    public void WarmEffects(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var drink in level.SceneObject.GetComponentsInChildren<Drink>(includeInactive: true))
        {
            HitNumberText(Drink.HitNumberSign, (int)drink.Percent);
        }

        foreach (var pair in level.SceneObject.GetComponentsInChildren<Gates>(includeInactive: true))
        {
            HitNumberText(PlayerControl.ToiletSign, pair._leftPercent);
            HitNumberText(PlayerControl.ToiletSign, pair._rightPercent);
        }

        WarmHitNumbers();
        WarmEmojis();
    }

    // A few hit numbers wait in the pool with their callbacks.
    private void WarmHitNumbers()
    {
        if (_hitNumberFxPrefab is null || _config?.Core is not { spawnNumberHitFx: true })
        {
            return;
        }

        var spawned = new Transform?[HitNumberWarmCount];
        for (var i = 0; i < spawned.Length; i++)
        {
            if (Pool.Spawn(_hitNumberFxPrefab, Vector3.Zero, Quaternion.Identity, LevelRoot) is { } fx)
            {
                spawned[i] = fx;
                if (!_hitNumbers.ContainsKey(fx))
                {
                    _hitNumbers[fx] = new HitNumberMotion(fx);
                }
            }
        }

        foreach (var fx in spawned)
        {
            if (fx is not null)
            {
                DespawnIfSpawned(fx);
            }
        }
    }

    // One burst's emojis wait in the pool with their callbacks and idle facing step.
    private void WarmEmojis()
    {
        if (_emojiContainerPrefab is null)
        {
            return;
        }

        var spawned = new Transform?[EmojiOffsets.Length];
        for (var i = 0; i < spawned.Length; i++)
        {
            if (Pool.Spawn(_emojiContainerPrefab, Vector3.Zero, Quaternion.Identity, LevelRoot) is { } emoji)
            {
                spawned[i] = emoji;
                if (!_emojis.TryGetValue(emoji, out var motion))
                {
                    motion = new EmojiMotion(this, emoji);
                    _emojis[emoji] = motion;
                }

                motion.Prepare();
            }
        }

        foreach (var emoji in spawned)
        {
            if (emoji is not null)
            {
                DespawnIfSpawned(emoji);
            }
        }
    }

    /// <summary>Plays a pooled particle effect at <paramref name="spawnPos"/>, facing away from the camera; optionally returns it to the pool once it has played.</summary>
    public void SpawnFx(ObjectTemplate fxPrefab, Vector3 spawnPos, bool autoDespawn)
    {
        ArgumentNullException.ThrowIfNull(fxPrefab);
        if (Pool.Spawn(fxPrefab, spawnPos, Quaternion.Identity, LevelRoot) is not { } fx)
        {
            return;
        }

        FaceAwayFromCamera(fx);
        var particles = fx.SceneObject.GetComponent<ParticleSystem>();
        particles?.Play();
        if (autoDespawn)
        {
            Engine.Current.Streams.Timer((particles?.Duration ?? 0f) + 1f)
                .Subscribe(fx, static (_, t) => DespawnIfSpawned(t))
                .AddTo(LifetimeDisposables);
        }
    }

    /// <summary>Shows "{sign}{percent}%" rising from <paramref name="spawnPos"/>: green for relief ("-"), red otherwise.</summary>
    /// <summary>Room between the need meter's top and the bottom of a hit number starting above it.</summary>
    public const float HitNumberMeterGap = 0.1f;

    /// <summary>
    /// Where a hit number about the character starts: just above its need meter, so that the number never covers the
    /// meter or the runner; <paramref name="fallback"/> when the character or its meter is gone.
    /// </summary>
    public Vector3 HitNumberAnchor(Vector3 fallback) =>
        Player is { IsAlive: true, CanvasT: { SceneObject.IsAlive: true } meter }
            ? meter.Position + (Vector3.UnitY * (Content.Character.CharacterTemplates.MeterHalfHeight + (Content.Effects.EffectTemplates.HitNumberFontSize / 2f) + HitNumberMeterGap))
            : fallback;

    public void SpawnHitNumberFx(int percent, string sign, Vector3 spawnPos)
    {
        var core = _config?.Core;
        if (core is null || !core.spawnNumberHitFx || _hitNumberFxPrefab is null)
        {
            return;
        }

        if (Pool.Spawn(_hitNumberFxPrefab, spawnPos, Quaternion.Identity, LevelRoot) is not { } fx)
        {
            return;
        }

        fx.KillTweens();
        FaceAwayFromCamera(fx);
        if (!_hitNumbers.TryGetValue(fx, out var motion))
        {
            motion = new HitNumberMotion(fx);
            _hitNumbers[fx] = motion;
        }

        if (motion.Text is { } text)
        {
            text.Text = HitNumberText(sign, percent);
            text.Color = sign == ReliefSign ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
            motion.FadeOutLate(core.hitNumberFxDuration);
        }

        Engine.Current.Tweens.To(motion.GetHeight, motion.SetHeight, fx.LocalPosition.Y + core.hitNumberFxOffsetY, core.hitNumberFxDuration)
            .SetTarget(fx)
            .SetEase(Ease.Linear)
            .OnComplete(motion.Despawn);
    }

    // Drinks and toilets come in a handful of percentages, so each label is formatted once.
    private string HitNumberText(string sign, int percent)
    {
        if (!_hitNumberTexts.TryGetValue((sign, percent), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, HitNumberFormat, sign, percent);
            _hitNumberTexts[(sign, percent)] = text;
        }

        return text;
    }

    /// <summary>The tween callbacks of one pooled hit number, made once so that showing it again allocates nothing.</summary>
    private sealed class HitNumberMotion
    {
        private readonly Transform _fx;
        private readonly Func<float> _getFade;
        private readonly Action<float> _setFade;
        private Color _colour;
        private Color _outline;
        private float _fade;

        public HitNumberMotion(Transform fx)
        {
            _fx = fx;
            Text = fx.SceneObject.GetComponentInChildren<TextMesh>();
            _getFade = () => _fade;
            _setFade = SetFade;
            Despawn = () => DespawnIfSpawned(_fx);
            GetHeight = () => _fx.LocalPosition.Y;
            SetHeight = y => _fx.LocalPosition = _fx.LocalPosition with { Y = y };
        }

        public Func<float> GetHeight { get; }

        public Action<float> SetHeight { get; }

        public TextMesh? Text { get; }

        public Action Despawn { get; }

        // The number fades over the second half of its rise instead of vanishing at the top; a pooled label starts opaque.
        // The outline goes first, while the face is opaque: fading both together shows the outline's copies through the face.
        public void FadeOutLate(float duration)
        {
            if (Text is not { } text)
            {
                return;
            }

            _colour = text.Color;
            _outline = text.OutlineColor.WithAlpha(1f);
            text.OutlineColor = _outline;
            _fade = 1f;
            Engine.Current.Tweens
                .To(_getFade, _setFade, 0f, duration * HitNumberFadeShare)
                .SetDelay(duration * (1f - HitNumberFadeShare))
                .SetTarget(_fx);
        }

        private void SetFade(float a)
        {
            _fade = a;
            Text!.OutlineColor = _outline.WithAlpha(Math.Clamp((a - HitNumberOutlineFadeEnd) / (1f - HitNumberOutlineFadeEnd), 0f, 1f));
            Text.Color = _colour.WithAlpha(Math.Clamp(a / HitNumberOutlineFadeEnd, 0f, 1f));
        }
    }

    /// <summary>Three emojis rise from above <paramref name="spawnPos"/>: happy ones for 1 s when <paramref name="good"/>, alarmed ones for 3 s otherwise.</summary>
    public void SpawnEmojies(bool good, Vector3 spawnPos)
    {
        if (_emojiContainerPrefab is null)
        {
            return;
        }

        var duration = good ? GoodEmojiSeconds : BadEmojiSeconds;
        var sprites = good ? _goodEmojies : _badEmojies;
        foreach (var offset in EmojiOffsets)
        {
            var p = spawnPos + (Vector3.UnitY * EmojiHeight) + new Vector3(offset, 0f, 0f);
            if (Pool.Spawn(_emojiContainerPrefab, p, Quaternion.Identity, LevelRoot) is not { } emoji)
            {
                continue;
            }

            emoji.KillTweens();
            if (sprites.Length > 0 && emoji.SceneObject.GetComponentInChildren<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = sprites[_random.Range(0, sprites.Length)];
            }

            if (!_emojis.TryGetValue(emoji, out var motion))
            {
                motion = new EmojiMotion(this, emoji);
                _emojis[emoji] = motion;
            }

            motion.StartFacing();
            var fullScale = emoji.LocalScale;
            emoji.LocalScale = Vector3.Zero;
            Engine.Current.Tweens.To(motion.GetScale, motion.SetScale, fullScale, EmojiGrowShare * duration).SetTarget(emoji).SetEase(Ease.Linear);
            var divisor = _random.Range(2, 4);
            var right = Player is { IsAlive: true } player ? player.Transform.Right : Vector3.UnitX;
            var target = p + (right * (offset / divisor)) + new Vector3(0f, EmojiRise, 0f);

            // The faces stay whole inside the view from where they start to where they rise.
            if (_camera?.MainCamera is { } camera)
            {
                p += LabelLayout.Inward(camera, p, EmojiHalfWidth);
                target += LabelLayout.Inward(camera, target, EmojiHalfWidth);
                emoji.Position = p;
            }

            Engine.Current.Tweens.To(motion.GetPosition, motion.SetPosition, target, duration)
                .SetTarget(emoji)
                .SetEase(Ease.Linear)
                .OnComplete(motion.Finish);
        }
    }

    /// <summary>The tween callbacks of one pooled emoji, made once so that showing it again allocates next to nothing.</summary>
    private sealed class EmojiMotion
    {
        private readonly MWorld _world;
        private readonly Transform _emoji;
        private IDisposable? _facing;
        private bool _facingOn;

        // The frame the current showing began; the facing starts on the frame after it.
        private long _startFrame;

        public EmojiMotion(MWorld world, Transform emoji)
        {
            _world = world;
            _emoji = emoji;
            GetScale = () => _emoji.LocalScale;
            SetScale = v => _emoji.LocalScale = v;
            GetPosition = () => _emoji.Position;
            SetPosition = v => _emoji.Position = v;
            Finish = () =>
            {
                StopFacing();
                DespawnIfSpawned(_emoji);
            };
        }

        public Func<Vector3> GetScale { get; }

        public Action<Vector3> SetScale { get; }

        public Func<Vector3> GetPosition { get; }

        public Action<Vector3> SetPosition { get; }

        public Action Finish { get; }

        // While it rises the emoji keeps turning away from the camera, from the next frame on. Its per-frame step is
        // subscribed once, with the emoji, and idles between showings, so that a toilet visit subscribes nothing.
        public void StartFacing()
        {
            _facing ??= Engine.Current.Streams.EveryFrame
                .Subscribe(this, static (_, m) =>
                {
                    if (m._facingOn && Engine.Current.Time.FrameCount > m._startFrame)
                    {
                        m._world.FaceAwayFromCamera(m._emoji);
                    }
                })
                .AddTo(_world.LifetimeDisposables);
            _startFrame = Engine.Current.Time.FrameCount;
            _facingOn = true;
        }

        private void StopFacing() => _facingOn = false;

        /// <summary>Subscribes the idle facing step ahead of the first showing (while a level loads).</summary>
        public void Prepare()
        {
            StartFacing();
            StopFacing();
        }
    }

    private Transform? LevelRoot => _currentLevelObject is { IsAlive: true } level ? level.Transform : null;

    // Effects cleared with their level are already back in the pool; a late completion must not despawn them again.
    private static void DespawnIfSpawned(Transform t)
    {
        if (t.SceneObject.IsAlive && t.SceneObject.ActiveSelf)
        {
            Pool.Despawn(t);
        }
    }

    /// <summary>Turns <paramref name="t"/> to look away from the camera in the horizontal plane.</summary>
    private void FaceAwayFromCamera(Transform t)
    {
        if ((_camera?.MainCamera ?? Camera.Main) is not { IsAlive: true } camera)
        {
            return;
        }

        var away = t.Position - camera.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-8f)
        {
            t.Rotation = Rotations.LookRotation(away);
        }
    }

    /// <summary>Looks the configured effect templates and sprites up once.</summary>
    private void TakeEffectContent()
    {
        if (_config?.Core is not { } core)
        {
            return;
        }

        _hitNumberFxPrefab = core.hitNumberFxPrefab is null ? null : ContentCatalog.FindTemplate(core.hitNumberFxPrefab);
        _emojiContainerPrefab = core.emojiContainerPrefab is null ? null : ContentCatalog.FindTemplate(core.emojiContainerPrefab);
        _goodEmojies = FindSprites(core.goodEmojies);
        _badEmojies = FindSprites(core.badEmojies);
    }

    private static Sprite[] FindSprites(string[] names) =>
        [.. names.Select(ContentCatalog.FindSprite).OfType<Sprite>()];
}
