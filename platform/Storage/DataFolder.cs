namespace Stoneleaf.Platform.Storage;

/// <summary>Finds the per-user folder where the game keeps its stored values and logs.</summary>
public static class DataFolder
{
    private const string UnixFolderName = "quenchway";
    private const string FolderName = "Quenchway";

    /// <summary>The data folder for this user on this system (the folder is not created).</summary>
    public static string Default()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", FolderName);
        }

        return ForUnix(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>
    /// The per-user folder for what the game can make again whenever it is missing (rasterised font atlases): the
    /// system's cache folder for the game (the folder is not created).
    /// </summary>
    public static string Cache()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName, "Cache");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", FolderName);
        }

        var xdgCacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return !string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome)
            ? Path.Combine(xdgCacheHome, UnixFolderName)
            : Path.Combine(home, ".cache", UnixFolderName);
    }

    /// <summary>Linux and other Unix systems: an absolute $XDG_DATA_HOME wins; a relative one is ignored, as the convention asks.</summary>
    internal static string ForUnix(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, UnixFolderName)
            : Path.Combine(home, ".local", "share", UnixFolderName);
}
