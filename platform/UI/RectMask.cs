using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.UI;

/// <summary>Clips the drawing of its object's children to its rectangle, and ignores the pointer outside it.</summary>
public sealed class RectMask : Behaviour
{
    internal override void EnabledFlagChanged() => UISystem.ChangedOn(this);
}
