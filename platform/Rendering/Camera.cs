using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// A view into the scene (perspective or orthographic) and the conversions between world, viewport (0..1) and screen
/// pixels (from the bottom left). Camera-space axes follow the world's: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    public Color BackgroundColor { get; set; } = Color.FromHex("#4FB3E8");

    /// <summary>Cameras draw in increasing depth; among untagged cameras the lowest depth is the main one.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera that draws the 3D view: the first enabled one tagged "MainCamera", else the lowest-depth one.</summary>
    public static Camera? Main => Engine.HasCurrent ? RenderWorld.For(Engine.Current).MainCamera : null;

    public int PixelWidth => TargetTexture?.Width ?? Screen.For(SceneObject.Engine).Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.For(SceneObject.Engine).Height;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to camera space (row-vector convention), scale ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // Kept while the camera's pose stays (reading the pose makes a later change, its own or a parent's, bump the
            // version): labels kept inside the view ask several times a frame.
            var version = Transform.Version;
            if (version != _worldToCameraVersion)
            {
                _worldToCamera = Matrix4x4.Invert(CameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                _worldToCameraVersion = Transform.Version;
            }

            return _worldToCamera;
        }
    }

    private Matrix4x4 _worldToCamera;
    private int _worldToCameraVersion = -1;

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Viewport x and y (0..1 across the view) and z, the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var (halfW, halfH) = HalfExtentsAt(c.Z);
        return new Vector3((c.X / halfW * 0.5f) + 0.5f, (c.Y / halfH * 0.5f) + 0.5f, c.Z);
    }

    /// <summary>The world point at viewport (x, y), <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtentsAt(viewport.Z);
        var c = new Vector3(((viewport.X * 2f) - 1f) * halfW, ((viewport.Y * 2f) - 1f) * halfH, viewport.Z);
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    /// <summary>Screen pixels from the bottom left, and z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight);

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight);

    /// <summary>Half the view's width and height at distance <paramref name="z"/> in front of the camera.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float z)
    {
        var halfH = Orthographic ? OrthographicSize : z * MathF.Tan(FieldOfView * 0.5f * Deg2Rad);
        if (MathF.Abs(halfH) < 1e-12f)
        {
            halfH = 1e-12f;
        }

        return (halfH * Aspect, halfH);
    }

    protected internal override void OnEnabled() => RenderWorld.For(SceneObject.Engine).AddCamera(this);

    protected internal override void OnDisabled() => RenderWorld.For(SceneObject.Engine).RemoveCamera(this);
}
