using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Input;

/// <summary>Drives an engine's <see cref="PointerState"/> from code, as headless tests and autoplay press the screen.</summary>
public sealed class ScriptedPointer
{
    public ScriptedPointer(Engine engine)
    {
        State = PointerState.For(engine);
        State.ScriptDriven = true;
    }

    public PointerState State { get; }

    /// <summary>Moves to <paramref name="position"/> (pixels from the bottom left) and presses.</summary>
    public void Press(Vector2 position) => State.Set(position, true);

    /// <summary>Moves, keeping the button as it is (a drag while pressed).</summary>
    public void Move(Vector2 position) => State.Set(position, State.IsDown);

    public void Release() => State.Set(State.Position, false);

    /// <summary>Releases at a new position.</summary>
    public void Release(Vector2 position) => State.Set(position, false);
}
