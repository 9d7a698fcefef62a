using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>Places a drink at its own position on the level's first frame; the drink lives and dies with the level.</summary>
public sealed class DrinkSpawnPoint : MBWithLog
{
    internal ObjectTemplate? _drinkPrefab;

    public ObjectTemplate? DrinkPrefab => _drinkPrefab;

    protected override void OnFirstFrame()
    {
        if (_drinkPrefab is null)
        {
            LogError("no drink template is set");
            return;
        }

        _drinkPrefab.Instantiate(Transform.Position, Quaternion.Identity, Transform);
    }
}
