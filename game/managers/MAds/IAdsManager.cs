namespace Corvale.Quenchway.AppManagers;

/// <summary>The advertising manager's contract; it has no operations, as this build shows no ads.</summary>
public interface IAdsManager
{
}
