using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Reaches the sound manager from code that holds no reference to it; a request before it registers is logged and dropped.</summary>
public static class Sound
{
    public const string NotInitializedMessage = "[MSound]: Action failed. Sound Manager is not initialized yet.";

    public static void PlaySound(SoundTypes soundType) => Manager()?.PlaySound(soundType);

    public static void PlayMusic(MusicTypes musicType) => Manager()?.PlayMusic(musicType);

    public static void PauseMusic() => Manager()?.PauseMusic();

    public static void ResumeMusic() => Manager()?.ResumeMusic();

    private static MSound? Manager()
    {
        var manager = Managers.Resolve<MSound>();
        if (manager is null)
        {
            EngineLog.Error(NotInitializedMessage);
        }

        return manager;
    }
}
