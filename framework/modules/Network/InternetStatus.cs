namespace Stoneleaf.Modules.Network;

/// <summary>What the latest connectivity check found.</summary>
public enum InternetStatus
{
    None = 0,
    Connected = 1,
    NotReachable = 2,
}
