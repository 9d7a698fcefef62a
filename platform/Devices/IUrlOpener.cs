namespace Stoneleaf.Platform.Devices;

/// <summary>Opens a web address in the platform's browser or store handler.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the platform to open <paramref name="address"/>; only https addresses are accepted.</summary>
    /// <returns>False (with one error logged) when the address was refused or the handler could not be started.</returns>
    bool Open(string address);
}
