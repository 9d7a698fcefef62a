/*
 * Drives one pointer press at a time as a small state machine in the input phase. RunPhase reads
 * the pointer's edges and position and calls Press, Move and Release, which fill the shared event
 * data and pass it to Execute. Press picks the handler objects, and the later steps reuse them
 * until ResetPress clears them.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Input;

namespace Stoneleaf.Platform.UI.Events;

/// <summary>
/// Turns the pointer state into UI pointer events in the input phase: down and up on the top-most pointer-catching
/// graphic (or its nearest parent that handles them), a click when released on the same handler without dragging,
/// and begin-drag, drag and end-drag once the press moved past <see cref="DragThreshold"/>. Nothing is allocated
/// per frame; the one <see cref="PointerEventData"/> is reused.
/// </summary>
public sealed class EventSystem : IFramePhaseHandler
{
    public const float DefaultDragThreshold = 10f;

    private readonly UISystem _ui;
    private readonly PointerState _pointer;
    private readonly PointerEventData _data = new();
    private int _seenVersion = -1;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _lastPosition;
    /// <summary>
    /// These four are chosen at press time and kept until ResetPress, so up and end-drag reach the
    /// object that was pressed even when the pointer is released elsewhere.
    /// </summary>
    private SceneObject? _downHandler;
    private SceneObject? _upHandler;
    private SceneObject? _clickHandler;
    private SceneObject? _dragHandler;

    private EventSystem(UISystem ui, PointerState pointer)
    {
        _ui = ui;
        _pointer = pointer;
    }

    private enum Kind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>False stops all pointer events (a press in progress is abandoned without events).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// True also for a press over empty space, where all four handlers are null and no event is
    /// sent.
    /// </summary>
    public bool IsPointerPressed => _pressed;

    public bool IsDragging => _dragging;

    /// <summary>The object that received the current press's pointer-down event, if any.</summary>
    public SceneObject? PressedObject => _downHandler;

    /// <summary>
    /// Creates the system on first use and registers it as service and phase handler together, so
    /// later calls return the same instance and do not add the handler twice.
    /// </summary>
    public static EventSystem For(Engine engine)
    {
        var system = engine.GetService<EventSystem>();
        if (system is null)
        {
            system = new EventSystem(UISystem.For(engine), PointerState.For(engine));
            engine.SetService(system);
            engine.AddPhaseHandler(FramePhase.Input, system);
        }

        return system;
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase)
    {
        var p = _pointer;
        if (p.Version == _seenVersion && !p.WentDown && !p.WentUp)
        {
            return;
        }

        _seenVersion = p.Version;
        if (!Enabled)
        {
            ResetPress();
            return;
        }

        var position = p.Position;
        if (p.WentDown && p.WentUp)
        {
            // Both edges between two frames: a quick tap, or a release and a new press.
            if (p.IsDown)
            {
                // Ending down means the up edge closes the older press; ending up means the whole
                // tap fell between frames. Swapping either order would leave _pressed wrong.
                Release(position);
                Press(position);
            }
            else
            {
                Press(position);
                Release(position);
            }

            return;
        }

        if (p.WentDown)
        {
            // Closes a press that is still open before its handlers are overwritten; does nothing
            // when none is open.
            Release(position);
            Press(position);
            return;
        }

        if (!_pressed)
        {
            return;
        }

        if (position != _lastPosition)
        {
            Move(position);
        }

        // Testing IsDown as well ends the press when the button is up but this frame carries no up
        // edge.
        if (p.WentUp || !p.IsDown)
        {
            Release(position);
        }
    }

    private void Press(Vector2 position)
    {
        var hit = _ui.Raycast(position)?.SceneObject;
        _data.Position = position;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _data.PointerId = 0;
        _data.Button = PointerButton.Left;
        _data.Dragging = false;
        _data.PressTarget = hit;
        _data.CurrentTarget = hit;
        _pressed = true;
        _dragging = false;
        _lastPosition = position;
        _downHandler = FindHandler(hit, Kind.Down);
        _upHandler = FindHandler(hit, Kind.Up);
        _clickHandler = FindHandler(hit, Kind.Click);
        // The search for begin-drag goes all the way up first, so a parent with IBeginDragHandler
        // wins over a nearer object that has only IDragHandler.
        _dragHandler = FindHandler(hit, Kind.BeginDrag) ?? FindHandler(hit, Kind.Drag);
        Execute(_downHandler, Kind.Down);
    }

    private void Move(Vector2 position)
    {
        _data.Delta = position - _lastPosition;
        _data.Position = position;
        _lastPosition = position;
        // Distance is measured from the press point, so slow moves add up. With the default of 10,
        // a press at (100, 100) moved to (106, 100) is 6 away and no drag; moved on to (106, 108)
        // it is exactly 10 and starts one. BeginDrag and the first Drag then both carry the Delta
        // (0, 8).
        if (!_dragging && _dragHandler is not null && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            Execute(_dragHandler, Kind.BeginDrag);
        }

        if (_dragging)
        {
            Execute(_dragHandler, Kind.Drag);
        }
    }

    private void Release(Vector2 position)
    {
        if (!_pressed)
        {
            return;
        }

        // A last jump counts as a move first, so a release far from the press point can still
        // start a drag and suppress the click.
        if (position != _lastPosition)
        {
            Move(position);
        }
        else
        {
            _data.Delta = Vector2.Zero;
        }

        var hit = _ui.Raycast(position)?.SceneObject;
        _data.CurrentTarget = hit;
        Execute(_upHandler, Kind.Up);
        // The click handler is looked up again from what lies under the pointer now, so sliding
        // between two children of one button still clicks it.
        if (!_dragging && _clickHandler is not null && FindHandler(hit, Kind.Click) == _clickHandler)
        {
            Execute(_clickHandler, Kind.Click);
        }

        if (_dragging)
        {
            // Cleared before the event, so IsDragging is already false inside OnEndDrag while the
            // event data keeps Dragging true until ResetPress.
            _dragging = false;
            Execute(_dragHandler, Kind.EndDrag);
        }

        ResetPress();
    }

    private void ResetPress()
    {
        _pressed = false;
        _dragging = false;
        _data.Dragging = false;
        _downHandler = _upHandler = _clickHandler = _dragHandler = null;
    }

    /// <summary>
    /// Returns the nearest object, start included, that has a usable component for this kind; null
    /// when start is null or nothing matches.
    /// </summary>
    private static SceneObject? FindHandler(SceneObject? start, Kind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (Handles(components[i], kind))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component c, Kind kind)
    {
        // Tested both when searching and when sending, so a component disabled or destroyed during
        // the press gets no further events.
        if (c is Behaviour { Enabled: false } || !c.IsAlive)
        {
            return false;
        }

        return kind switch
        {
            Kind.Down => c is IPointerDownHandler,
            Kind.Up => c is IPointerUpHandler,
            Kind.Click => c is IPointerClickHandler,
            Kind.BeginDrag => c is IBeginDragHandler,
            Kind.Drag => c is IDragHandler,
            _ => c is IEndDragHandler,
        };
    }

    private void Execute(SceneObject? target, Kind kind)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        var components = target.Components;
        // Each matching component on the target gets the event; Count is read anew on each pass
        // because a handler may change the components.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Handles(c, kind))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Kind.Down:
                        ((IPointerDownHandler)c).OnPointerDown(_data);
                        break;
                    case Kind.Up:
                        ((IPointerUpHandler)c).OnPointerUp(_data);
                        break;
                    case Kind.Click:
                        ((IPointerClickHandler)c).OnPointerClick(_data);
                        break;
                    case Kind.BeginDrag:
                        ((IBeginDragHandler)c).OnBeginDrag(_data);
                        break;
                    case Kind.Drag:
                        ((IDragHandler)c).OnDrag(_data);
                        break;
                    default:
                        ((IEndDragHandler)c).OnEndDrag(_data);
                        break;
                }
            }
            catch (Exception e)
            {
                // A failing handler is logged and the loop goes on, so the other components are
                // still told and Release still reaches ResetPress.
                EngineLog.Error($"the pointer handler {c} failed on {kind}: {e.Message}", target);
                EngineLog.Exception(e, target);
            }
        }
    }
}
