/*
 * Supplies the windows and panels that the UI tests open through UIManager, one class per role
 * because entities are looked up by class. WindowA and DependentPanel append hook names to Calls,
 * and their animations return completed tasks, so a show or hide can finish within the call. The
 * others are empty.
 */
using Stoneleaf.Core.UI;

namespace Stoneleaf.Framework.Tests.UI;

/// <summary>Records which of the entity hooks ran, in order, so tests can tell animated hides from skipped ones.</summary>
internal interface IRecordingEntity
{
    List<string> Calls { get; }
}

/// <summary>
/// OnShowEnd is not recorded, so an animated show and hide reads ShowBegin, ShowAnimation,
/// HideBegin, HideAnimation, HideEnd. A skipped hide animation is missing from that list.
/// </summary>
public sealed class WindowA : UIWindow, IRecordingEntity
{
    public List<string> Calls { get; } = [];

    protected internal override void OnShowBegin() => Calls.Add("ShowBegin");

    protected internal override Task ShowAnimation()
    {
        Calls.Add("ShowAnimation");
        return Task.CompletedTask;
    }

    protected internal override void OnHideBegin() => Calls.Add("HideBegin");

    protected internal override Task HideAnimation()
    {
        Calls.Add("HideAnimation");
        return Task.CompletedTask;
    }

    protected internal override void OnHideEnd() => Calls.Add("HideEnd");
}

public sealed class WindowB : UIWindow
{
}

public class DependentPanel : UIWindowDependentPanel, IRecordingEntity
{
    public List<string> Calls { get; } = [];

    protected internal override void OnShowBegin() => Calls.Add("ShowBegin");

    protected internal override Task ShowAnimation()
    {
        Calls.Add("ShowAnimation");
        return Task.CompletedTask;
    }

    protected internal override void OnHideBegin() => Calls.Add("HideBegin");

    protected internal override Task HideAnimation()
    {
        Calls.Add("HideAnimation");
        return Task.CompletedTask;
    }

    protected internal override void OnHideEnd() => Calls.Add("HideEnd");
}

/// <summary>
/// Inherits the recording but is a class of its own, so it can be registered beside its base.
/// </summary>
public sealed class OtherDependentPanel : DependentPanel
{
}

public sealed class SelfPanel : UISelfDependentPanel
{
}

public sealed class PopUp : UIPopUpPanel
{
}

public sealed class PlainPanel : UIPanel
{
}

public sealed class LatePanel : UIPanel
{
}
