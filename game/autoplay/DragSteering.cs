using System.Numerics;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Autoplay;

/// <summary>Steers the character sideways with real drags of the scripted pointer, as a finger on the screen would.</summary>
/// <remarks>
/// The character moves sideways by its side gain times the pointer's movement as a fraction of the screen width, so a
/// wanted speed becomes a number of pixels to move this frame (the speed times the frame time). When the finger nears
/// an edge it lifts and presses again near the middle, like a player re-gripping.
/// </remarks>
public sealed class DragSteering
{
    private const float EdgeMargin = 0.1f;
    private const float PressHeight = 0.3f;

    private readonly ScriptedPointer _pointer;
    private readonly float _moveSpeedSide;

    public DragSteering(ScriptedPointer pointer, float moveSpeedSide)
    {
        _pointer = pointer;
        _moveSpeedSide = moveSpeedSide;
    }

    /// <summary>Moves the pointer so that the character drifts at <paramref name="sidewaysSpeed"/> units per second (positive: right).</summary>
    public void Steer(float sidewaysSpeed)
    {
        float width = Screen.Width;
        var home = new Vector2(width * 0.5f, Screen.Height * PressHeight);
        if (!_pointer.State.IsDown)
        {
            _pointer.Press(home);
            return;
        }

        var dt = Stoneleaf.Platform.Core.Engine.Current.Time.DeltaTime;
        var x = _pointer.State.Position.X + (sidewaysSpeed * dt / _moveSpeedSide * width);
        if (x < width * EdgeMargin || x > width * (1f - EdgeMargin))
        {
            _pointer.Release();
            return;
        }

        _pointer.Move(new Vector2(x, home.Y));
    }

    public void Release()
    {
        if (_pointer.State.IsDown)
        {
            _pointer.Release();
        }
    }
}
