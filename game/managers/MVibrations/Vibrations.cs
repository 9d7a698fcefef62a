using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Asks the vibration manager for a vibration from code that holds no reference to it.</summary>
public static class Vibrations
{
    public const string NotInitializedMessage = "[MVibration]: Action failed. Vibration Manager is not initialized yet.";

    /// <summary>Plays <paramref name="vibrationType"/> through the registered manager; without one the request is logged and dropped.</summary>
    public static void PlayVibration(VibrationsTypes vibrationType)
    {
        var manager = Managers.Resolve<MVibrations>();
        if (manager is null)
        {
            EngineLog.Error(NotInitializedMessage);
            return;
        }

        manager.PlayVibration(vibrationType);
    }
}
