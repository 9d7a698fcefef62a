/*
 * Drives a scripted pointer through presses, moves and releases to show that the edge flags and
 * Delta last until the next engine frame ends, while IsDown holds the current state.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;

namespace Stoneleaf.Platform.Tests.Rendering;

public class PointerStateTests
{
    [Fact]
    public void Edges_LastOneFrame_AndAClickBetweenFramesReportsBoth()
    {
        using var engine = new Engine();
        var pointer = new ScriptedPointer(engine);
        var state = pointer.State;
        Assert.Same(state, engine.GetService<PointerState>());

        pointer.Press(new Vector2(100, 200));
        Assert.True(state.WentDown);
        engine.RunFrame(1 / 60.0);
        Assert.False(state.WentDown);
        Assert.True(state.IsDown);

        pointer.Move(new Vector2(130, 190));
        // Movement since the press: 130 - 100 = 30 and 190 - 200 = -10.
        Assert.Equal(new Vector2(30, -10), state.Delta);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(Vector2.Zero, state.Delta);

        pointer.Release();
        pointer.Press(new Vector2(5, 5));
        pointer.Release();
        Assert.True(state.WentUp);
        // The later release must not wipe out the press made in the same frame.
        Assert.True(state.WentDown);
        Assert.False(state.IsDown);
        engine.RunFrame(1 / 60.0);
        Assert.False(state.WentUp);
    }
}
