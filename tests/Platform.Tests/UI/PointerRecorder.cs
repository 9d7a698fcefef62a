/*
 * Logs pointer callbacks as text lines in the order they arrive, so a test can compare a whole
 * gesture with a list of strings. The six handlers all go through one formatter and do nothing
 * else.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI.Events;

namespace Stoneleaf.Platform.Tests.UI;

/// <summary>Records every pointer event it receives as "Kind x,y dx,dy".</summary>
internal sealed class PointerRecorder : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Add("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("Click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Add("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag", eventData);

    /// <summary>
    /// A press at 10,20 without movement becomes "Down 10,20 0,0"; position comes first, then
    /// delta.
    /// </summary>
    private void Add(string kind, PointerEventData e) =>
        Log.Add($"{kind} {e.Position.X},{e.Position.Y} {e.Delta.X},{e.Delta.Y}");
}
