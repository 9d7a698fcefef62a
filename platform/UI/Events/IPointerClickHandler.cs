namespace Stoneleaf.Platform.UI.Events;

/// <summary>Told when the pointer goes down and up on it without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
