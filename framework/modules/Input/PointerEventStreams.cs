using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI.Events;

namespace Stoneleaf.Modules.Input;

/// <summary>Publishes the pointer events a UI object receives as five streams, so gesture code can subscribe instead of implementing handlers.</summary>
/// <remarks>
/// The event data is the event system's one reused instance: read it inside the notification, copy what must be kept.
/// While this behaviour is disabled the event system passes it over and the streams stay quiet.
/// </remarks>
public sealed class PointerEventStreams : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Signal<PointerEventData> _pointerDown = new();
    private readonly Signal<PointerEventData> _pointerUp = new();
    private readonly Signal<PointerEventData> _beginDrag = new();
    private readonly Signal<PointerEventData> _drag = new();
    private readonly Signal<PointerEventData> _endDrag = new();

    public Observable<PointerEventData> PointerDown => _pointerDown;

    public Observable<PointerEventData> PointerUp => _pointerUp;

    public Observable<PointerEventData> BeginDrag => _beginDrag;

    public Observable<PointerEventData> Drag => _drag;

    public Observable<PointerEventData> EndDrag => _endDrag;

    public void OnPointerDown(PointerEventData eventData) => _pointerDown.Fire(eventData);

    public void OnPointerUp(PointerEventData eventData) => _pointerUp.Fire(eventData);

    public void OnBeginDrag(PointerEventData eventData) => _beginDrag.Fire(eventData);

    public void OnDrag(PointerEventData eventData) => _drag.Fire(eventData);

    public void OnEndDrag(PointerEventData eventData) => _endDrag.Fire(eventData);

    // Events reach UI objects only once the engine has an event system; a listener makes sure there is one.
    protected override void OnCreate() => EventSystem.For(Engine.Current);

    protected override void OnDestroyed()
    {
        _pointerDown.Dispose();
        _pointerUp.Dispose();
        _beginDrag.Dispose();
        _drag.Dispose();
        _endDrag.Dispose();
    }
}
