namespace Stoneleaf.Platform.UI.Events;

/// <summary>Told when the pointer moves during a drag that began on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
