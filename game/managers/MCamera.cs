using System.Numerics;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tweens;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Owns the game's two cameras and moves the main one: it trails the character along the path and circles it on an overflow.</summary>
public sealed class MCamera : Manager<MCamera>
{
    public const string MainCameraMissingMessage = "[CameraManager]: Main camera is not stated";
    public const string PivotMissingMessage = "[CameraManager]: Camera pivot is not stated";

    /// <summary>How long the camera takes to turn to the character before it starts circling it.</summary>
    public const float LookAtPlayerDuration = 1f;

    // Authored by the main scene before the manager is enabled.
    internal Camera? _mainCamera;
    internal Camera? _uiCamera;
    internal Transform? _pivotT;

    private MConfig? _config;
    private MGame? _game;
    private MWorld? _world;
    private Transform? _camT;
    private IDisposable? _followDisposable;
    private Vector3 _defaultPos;
    private Quaternion _defaultRot = Quaternion.Identity;
    private TweenHandle _lookRotTween;

    // What the running follow or orbit works on, taken when it starts.
    private VertexPath? _path;
    private Player? _player;
    private CoreConfig? _core;
    private Vector3 _orbitCenter;

    public MCamera()
    {
    }

    /// <summary>A manager with its rig; <paramref name="pivot"/> defaults to the main camera's parent.</summary>
    public MCamera(Camera? mainCamera, Camera? uiCamera, Transform? pivot)
    {
        _mainCamera = mainCamera;
        _uiCamera = uiCamera;
        _pivotT = pivot;
    }

    /// <summary>The 3D view; its transform hangs under the pivot.</summary>
    public Camera? MainCamera => _mainCamera;

    /// <summary>The camera of the UI, used to turn pointer positions into viewport positions.</summary>
    public Camera? UICamera => _uiCamera;

    /// <summary>Maps an angle in degrees to (-180, 180], keeping the sign of the remainder for negative angles.</summary>
    internal static float WrapAngle(float angle)
    {
        var r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    /// <summary>Starts following <see cref="MWorld.Player"/> two frames from now, once the level's path and the follower exist.</summary>
    public void FollowPlayer() => FollowPlayerAsync().Forget();

    /// <summary>Stops following, turns the camera to <paramref name="playerPos"/> and then circles it until the next level load.</summary>
    public void RotateAroundPlayer(Vector3 playerPos)
    {
        _followDisposable?.Dispose();
        _followDisposable = null;
        if (_camT is null)
        {
            return;
        }

        _orbitCenter = playerPos;
        var look = Rotations.LookRotation(playerPos - _camT.Position, Vector3.UnitY);
        _lookRotTween.Kill();
        _lookRotTween = _camT.TweenRotation(look, LookAtPlayerDuration).OnComplete(StartOrbit);
    }

    protected override async Task ManagerInitialization()
    {
        if (_mainCamera is null)
        {
            EngineLog.Error(MainCameraMissingMessage);
            AbortRegistration();
            return;
        }

        _camT = _mainCamera.Transform;
        _pivotT ??= _camT.Parent;
        if (_pivotT is null)
        {
            EngineLog.Error(PivotMissingMessage);
            AbortRegistration();
            return;
        }

        _defaultPos = _pivotT.Position;
        _defaultRot = _pivotT.Rotation;

        _config = await Managers.ResolveAsync<MConfig>();
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        if (_world is not null)
        {
            LifetimeDisposables.Add(_world.LevelLoaded.Where(static loaded => loaded).Subscribe(_ => ResetRig()));
        }
    }

    protected override void OnManagerDisable()
    {
        _followDisposable?.Dispose();
        _followDisposable = null;
        _lookRotTween.Kill();
    }

    private async Task FollowPlayerAsync()
    {
        await Engine.Current.Waits.NextFrames(2);
        if (_world is null || _config is null || _camT is null)
        {
            return;
        }

        _path = _world.CurrentLevel.Value?.PathComponent?.Path;
        _player = _world.Player;
        _core = _config.Core;
        _camT.Rotation = Rotations.Euler(_core.camAngleOffsetX, 0f, 0f);

        _followDisposable?.Dispose();
        _followDisposable = Engine.Current.Streams.EveryLateFrame.Subscribe(_ => FollowStep());
        LifetimeDisposables.Add(_followDisposable);
    }

    private void FollowStep()
    {
        var follower = _player is { IsAlive: true } ? _player.FollowerT : null;
        if (follower is null || _path is null || _pivotT is null || _core is null)
        {
            return;
        }

        var dt = Engine.Current.Time.DeltaTime;
        follower.Position = _path.GetClosestPointOnPath(_player!.Transform.Position);

        // The offset uses the follower's heading of the previous frame, as the pivot chases it.
        var target = follower.TransformPoint(new Vector3(0f, _core.camFollowHeight, _core.camFollowDistance));
        var position = _pivotT.Position;
        _pivotT.Position = position + ((target - position) * Math.Clamp(_core.camFollowDamping * dt, 0f, 1f));

        var pathRotation = Rotations.ToEuler(_path.GetRotationAtDistance(_player.DistTravelled.Value, EndOfPathInstruction.Loop));
        follower.Rotation = Rotations.Euler(0f, pathRotation.Y, 0f);
        var pitch = WrapAngle(pathRotation.X);

        var look = Rotations.LookRotation(follower.Position - _pivotT.Position, follower.Up);
        if (_core.camAffectPathAngle)
        {
            var lookEuler = Rotations.ToEuler(look);
            look = Rotations.Euler(lookEuler.X + pitch, lookEuler.Y, lookEuler.Z);
        }

        _pivotT.Rotation = MathUtil.Slerp(_pivotT.Rotation, look, _core.camFollowRotDamping * dt);
    }

    private void StartOrbit()
    {
        _followDisposable?.Dispose();
        _followDisposable = Engine.Current.Streams.EveryFrame.Subscribe(_ => OrbitStep());
        LifetimeDisposables.Add(_followDisposable);
    }

    private void OrbitStep()
    {
        var speed = _config?.Core.camRotateAroundSpeed ?? 0f;
        _camT?.RotateAround(_orbitCenter, Vector3.UnitY, speed * Engine.Current.Time.DeltaTime);
    }

    private void ResetRig()
    {
        if (_pivotT is null || _camT is null)
        {
            return;
        }

        _pivotT.Position = _defaultPos;
        _pivotT.Rotation = _defaultRot;
        _camT.LocalPosition = Vector3.Zero;
        _followDisposable?.Dispose();
        _followDisposable = null;
        _lookRotTween.Kill();
    }
}
