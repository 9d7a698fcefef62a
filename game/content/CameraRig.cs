using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Content;

/// <summary>The main scene's camera rig: a pivot behind and above the spawn point holding the main camera, and the UI camera.</summary>
public static class CameraRig
{
    public const string PivotName = "CameraPivot";
    public const string MainCameraName = "Main Camera";
    public const string UICameraName = "UI Camera";

    /// <summary>Where the pivot rests between levels: behind and above the spawn point, looking down at it.</summary>
    public static readonly Vector3 PivotPosition = new(0f, 6.5f, -7.5f);

    public static readonly Vector3 PivotEulerAngles = new(41f, 0f, 0f);

    /// <summary>A tall view for the portrait window.</summary>
    public const float MainFieldOfView = 60f;

    /// <summary>Places the rig under <paramref name="manager"/>'s object and gives the manager its cameras and pivot.</summary>
    public static void Author(MCamera manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var pivot = new SceneObject(PivotName).Transform;
        pivot.SetParent(manager.Transform, keepWorldPose: false);
        pivot.Position = PivotPosition;
        pivot.Rotation = Rotations.Euler(PivotEulerAngles);

        var main = new SceneObject(MainCameraName) { Tag = Camera.MainCameraTag };
        main.Transform.SetParent(pivot, keepWorldPose: false);
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.FieldOfView = MainFieldOfView;
        mainCamera.NearClipPlane = 0.1f;
        mainCamera.FarClipPlane = 400f;

        var ui = new SceneObject(UICameraName);
        ui.Transform.SetParent(manager.Transform, keepWorldPose: false);
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.Depth = 1f;
        uiCamera.ClearMode = CameraClearMode.None;
        uiCamera.CullingMask = 1 << UIObject.UILayer;

        manager._mainCamera = mainCamera;
        manager._uiCamera = uiCamera;
        manager._pivotT = pivot;
    }
}
