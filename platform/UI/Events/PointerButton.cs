namespace Stoneleaf.Platform.UI.Events;

/// <summary>Which button produced a pointer event; the mouse's left button is the single touch.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
