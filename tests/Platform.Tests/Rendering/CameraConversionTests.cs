using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tests.Rendering;

public class CameraConversionTests
{
    private const float Eps = 1e-3f;

    private static Camera MakeCamera(Engine engine, bool orthographic, int width = 1000, int height = 1000)
    {
        Screen.For(engine).SetSize(width, height);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        return camera;
    }

    // A camera at the origin looking along +Z on a 1000 x 1000 screen; 90 degrees means the view spans +-z at distance z.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 500f, 500f)]
    [InlineData(false, 10f, 0f, 10f, 1000f, 500f)] // +X is on the right
    [InlineData(false, 0f, 5f, 10f, 500f, 750f)] // +Y is up, pixels count from the bottom
    [InlineData(false, -2f, -2f, 4f, 250f, 250f)]
    [InlineData(true, 5f, 0f, 3f, 1000f, 500f)] // orthographic: the distance does not shrink anything
    [InlineData(true, -2.5f, 5f, 50f, 250f, 1000f)]
    public void WorldToScreenPoint_MapsKnownPoints(bool ortho, float x, float y, float z, float sx, float sy)
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, ortho);

        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, screen.X, Eps);
        Assert.Equal(sy, screen.Y, Eps);
        Assert.Equal(z, screen.Z, Eps);
        var back = camera.ViewportToWorldPoint(camera.ScreenToViewportPoint(screen));
        Assert.Equal(x, back.X, Eps);
        Assert.Equal(y, back.Y, Eps);
        Assert.Equal(z, back.Z, Eps);
    }

    [Fact]
    public void Conversions_FollowEveryMoveOfTheCameraAndOfItsRig_BetweenReadsOrNot()
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, orthographic: false);
        var rig = new SceneObject("Rig").Transform;
        camera.Transform.SetParent(rig, keepWorldPose: false);
        var ahead = new Vector3(0f, 0f, 10f);
        Assert.Equal(500f, camera.WorldToScreenPoint(ahead).X, Eps);

        rig.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(0f, camera.WorldToScreenPoint(ahead).X, Eps);

        // Two moves of the rig without a read between, then the camera's own turn.
        rig.Position = new Vector3(-10f, 0f, 0f);
        rig.Position = new Vector3(-5f, 0f, 0f);
        Assert.Equal(750f, camera.WorldToScreenPoint(ahead).X, Eps);
        camera.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        Assert.Equal(-10f, camera.WorldToViewportPoint(ahead).Z, Eps);
    }

    [Fact]
    public void Conversions_FollowThePoseAndTheAspect()
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, orthographic: false, width: 500, height: 1000);
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // looking along +X; its right is -Z

        var centre = camera.WorldToViewportPoint(new Vector3(11f, 2f, 3f));
        Assert.Equal(0.5f, centre.X, Eps);
        Assert.Equal(0.5f, centre.Y, Eps);
        Assert.Equal(10f, centre.Z, Eps);

        // Half as wide as tall: the right edge at distance 10 is 5 units to the camera's right.
        var edge = camera.WorldToViewportPoint(new Vector3(11f, 2f, 3f - 5f));
        Assert.Equal(1f, edge.X, Eps);
        Assert.Equal(new Vector3(0.25f, 0.5f, 7f), camera.ScreenToViewportPoint(new Vector3(125f, 500f, 7f)));
        Assert.Equal(new Vector2(250f, 1000f), camera.ViewportToScreenPoint(new Vector2(0.5f, 1f)));
    }

    [Fact]
    public void Main_PrefersTheTaggedCameraOverLowerDepth()
    {
        using var engine = new Engine();
        var low = new SceneObject("Low").AddComponent<Camera>();
        low.Depth = -5f;
        var other = new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(low, Camera.Main);

        other.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main);

        other.Enabled = false;
        Assert.Same(low, Camera.Main);
    }
}
