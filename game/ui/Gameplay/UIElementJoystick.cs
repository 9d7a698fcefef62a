using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.UI;

/// <summary>Moves the on-screen joystick's graphics: where the whole joystick stands and how far its handle is deflected.</summary>
public sealed class UIElementJoystick : MBWithLog
{
    // Authored with the template.
    internal SceneObject? _joystickObject;
    internal RectTransform? _wholeJoystickRT;
    internal RectTransform? _joystickHandleRT;
    internal RectTransform? _handleZone;

    public void ShowJoystick(Vector2 position)
    {
        _joystickObject?.SetActive(true);
        SetPosition(position);
    }

    public void HideJoystick() => _joystickObject?.SetActive(false);

    /// <summary>Places the joystick at <paramref name="position"/>, in screen pixels from the bottom left as the input manager reports them.</summary>
    /// <remarks>A screen canvas's world space is screen pixels, so the place holds at any window size and letterbox.</remarks>
    public void SetPosition(Vector2 position)
    {
        if (_wholeJoystickRT is not null)
        {
            _wholeJoystickRT.Position = new Vector3(position.X, position.Y, 0f);
        }
    }

    /// <summary>Deflects the handle; a length of 1 reaches half the handle zone's height, on both axes.</summary>
    public void SetHandle(Vector2 normalizedOffset)
    {
        if (_joystickHandleRT is null || _handleZone is null)
        {
            return;
        }

        var r = _handleZone.Rect.Height * 0.5f;
        _joystickHandleRT.LocalPosition = new Vector3(normalizedOffset.X * r, normalizedOffset.Y * r, 0f);
    }

    protected override void OnEnabled() => HideJoystick();
}
