namespace Stoneleaf.Platform.UI.Events;

/// <summary>Told when a press on it first moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
