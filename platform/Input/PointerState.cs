using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Input;

/// <summary>
/// The single pointer (mouse or first touch) as the host saw it this frame: position in pixels from the bottom left,
/// whether it is down, and whether it went down or up since the previous frame. Hosts feed it before the frame;
/// the edge flags clear at the end of each frame. One per engine (see <see cref="For"/>).
/// </summary>
public sealed class PointerState : IFramePhaseHandler
{
    private Vector2 _frameStartPosition;

    public Vector2 Position { get; private set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 Delta => Position - _frameStartPosition;

    public bool IsDown { get; private set; }

    public bool WentDown { get; private set; }

    public bool WentUp { get; private set; }

    /// <summary>Whether the host reports more than one touch; when false only the first touch is followed.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>
    /// True once a script drives the pointer (a <see cref="ScriptedPointer"/> exists): hosts then stop feeding the
    /// device's pointer, so the mouse cannot fight the script (autoplay in the window).
    /// </summary>
    public bool ScriptDriven { get; set; }

    /// <summary>Bumped on every change, so readers can skip frames where nothing happened.</summary>
    public int Version { get; private set; }

    public static PointerState For(Engine engine)
    {
        var state = engine.GetService<PointerState>();
        if (state is null)
        {
            state = new PointerState();
            engine.SetService(state);
            engine.AddPhaseHandler(FramePhase.End, state);
        }

        return state;
    }

    /// <summary>Records where the pointer is and whether it is pressed; a press and release between two frames both count.</summary>
    public void Set(Vector2 position, bool isDown)
    {
        if (position != Position || isDown != IsDown)
        {
            Version++;
        }

        Position = position;
        if (isDown && !IsDown)
        {
            WentDown = true;
        }
        else if (!isDown && IsDown)
        {
            WentUp = true;
        }

        IsDown = isDown;
    }

    /// <summary>Puts the pointer in a recorded frame's state, edges included (replays).</summary>
    public void Restore(Vector2 position, bool isDown, bool wentDown, bool wentUp)
    {
        if (position != Position || isDown != IsDown || wentDown != WentDown || wentUp != WentUp)
        {
            Version++;
        }

        Position = position;
        IsDown = isDown;
        WentDown = wentDown;
        WentUp = wentUp;
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase)
    {
        WentDown = false;
        WentUp = false;
        _frameStartPosition = Position;
    }
}
