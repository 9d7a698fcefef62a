namespace Stoneleaf.Platform.UI.Events;

/// <summary>Told when a drag that began on it ends with the release.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
