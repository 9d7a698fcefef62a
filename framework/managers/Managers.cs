namespace Stoneleaf.Core.ManagersCore;

/// <summary>Finds managers by class, at once or by waiting for their registration.</summary>
public static class Managers
{
    /// <summary>The registered manager of class <typeparamref name="T"/>, or none; never waits, never logs.</summary>
    public static T? Resolve<T>()
        where T : Manager =>
        ManagersContainer.Instance?.Resolve<T>();

    /// <summary>The manager of class <typeparamref name="T"/>, waiting up to 30 game seconds; none (with two error lines) after that.</summary>
    public static Task<T?> ResolveAsync<T>()
        where T : Manager =>
        ManagersContainer.Instance?.ResolveAsync<T>(ManagersContainer.DEFAULT_TIMEOUT) ?? Task.FromResult<T?>(null);

    /// <summary>Completes when every catalogued manager has registered or its wait has run out.</summary>
    public static Task AllManagersRegistration() =>
        ManagersContainer.Instance?.AllManagersRegistrationAwaiter() ?? Task.CompletedTask;
}
