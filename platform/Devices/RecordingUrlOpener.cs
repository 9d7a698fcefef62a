namespace Stoneleaf.Platform.Devices;

/// <summary>An address opener for tests and headless runs: validates like the real one and records what it would open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    /// <summary>The accepted addresses, oldest first.</summary>
    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(string address)
    {
        if (!WebAddress.TryValidate(address, out var uri))
        {
            return false;
        }

        _opened.Add(uri);
        return true;
    }
}
