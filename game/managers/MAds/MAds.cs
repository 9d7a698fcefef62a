using Stoneleaf.Core.ManagersCore;

namespace Corvale.Quenchway.AppManagers;

/// <summary>The place where advertising would be managed; it registers at once and does nothing else.</summary>
public sealed class MAds : Manager<MAds>, IAdsManager
{
}
