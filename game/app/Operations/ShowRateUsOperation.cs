using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Platform.Devices;

namespace Corvale.Quenchway.AppOperations;

/// <summary>Sends the player to the game's store page to rate it; completes without waiting for the store.</summary>
public sealed class ShowRateUsOperation : OperationBase
{
    /// <summary>The store's application-details page; the application identifier is appended to it.</summary>
    public const string StorePageAddress = "https://store.corvale.example/apps/details?id=";

    /// <summary>The application identifier on the store; the main scene authors the full one.</summary>
    internal string _packageName = "com.corvale.";

    /// <summary>The address the operation opens.</summary>
    public string PageAddress => StorePageAddress + _packageName;

    public override Task Run()
    {
        // Whether the address could be opened is not checked: the store takes over from here.
        UrlOpener.For(SceneObject.Engine).Open(PageAddress);
        return Task.CompletedTask;
    }
}
