using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.AppManagers.Ads;

/// <summary>The ad-mediation controller's behaviour; it has no members, as this build mediates no ads.</summary>
public sealed class AdMediationController : Behaviour
{
}
