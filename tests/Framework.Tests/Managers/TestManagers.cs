using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;

namespace Stoneleaf.Framework.Tests.ManagersCore;

/// <summary>A manager whose initialisation completes at once.</summary>
internal class InstantManager : Manager<InstantManager>
{
    public void Say(string message) => Log(message);
}

/// <summary>A subclass: registered under <see cref="InstantManager"/> but of another exact class.</summary>
internal sealed class DerivedInstantManager : InstantManager
{
}

/// <summary>A second class whose initialisation completes at once.</summary>
internal sealed class OtherManager : Manager<OtherManager>
{
}

/// <summary>A manager whose initialisation waits for whatever <see cref="Initialization"/> hands it.</summary>
internal sealed class GatedManager : Manager<GatedManager>
{
    public Func<Task> Initialization { get; set; } = () => Task.CompletedTask;

    public int Runs { get; private set; }

    public void Force() => ForceRegistration();

    protected override Task ManagerInitialization()
    {
        Runs++;
        return Initialization();
    }
}

/// <summary>A manager that gives up its registration, as one missing its configuration does.</summary>
internal sealed class AbortingManager : Manager<AbortingManager>
{
    protected override Task ManagerInitialization()
    {
        AbortRegistration();
        return Task.CompletedTask;
    }
}

/// <summary>A manager that breaks the rule twice: it overrides a per-frame hook and hides the enable hook.</summary>
internal sealed class HookDeclaringManager : Manager<HookDeclaringManager>
{
    protected override void OnFrame()
    {
    }

    private new void OnEnabled()
    {
    }
}
