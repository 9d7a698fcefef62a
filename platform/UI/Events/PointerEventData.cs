using System.Numerics;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.UI.Events;

/// <summary>
/// The pointer as an event handler sees it, in screen pixels from the bottom left. The event system reuses one
/// instance for every event: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>The movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Always 0: the mouse or the first touch.</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object whose graphic was hit when the pointer went down (may be a child of the handler's object).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object whose graphic is under the pointer at this event, if any.</summary>
    public SceneObject? CurrentTarget { get; internal set; }
}
