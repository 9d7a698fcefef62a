using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Storage;

namespace Corvale.Quenchway.AppCore;

/// <summary>
/// A development run's live reload: a level file or a configuration file saved while the game runs is read again;
/// when it is sound it takes the place of the old one, the current level is rebuilt and the round restarts at the
/// menu with the new level behind it; when it has problems they are shown on screen (file, line, column) and the
/// game keeps the last good version.
/// </summary>
public sealed class LiveReload : Behaviour
{
    /// <summary>Saves closer together than this are taken as one (editors write a file in several steps).</summary>
    public const double SettleSeconds = 0.2;

    public const string ReloadedFormat = "live reload: {0} reloaded; the level is rebuilt";

    private readonly object _gate = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private string _content = "";

    // Written by the watcher's thread, read once a frame: the time of the last change, 0 when none is waiting.
    private long _lastChangeTicks;
    private bool _applying;

    /// <summary>How many sound changes have been taken into the game.</summary>
    public int Reloads { get; private set; }

    /// <summary>The problems of the last change that was refused; empty once a sound change follows.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    protected override void OnEnabled()
    {
        _content = Path.GetFullPath(SceneObject.Engine.Options.ContentDirectory);
        try
        {
            _watcher = new FileSystemWatcher(_content, "*" + LevelLoader.Extension)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += OnFileEvent;
            _watcher.Created += OnFileEvent;
            _watcher.Renamed += (_, e) => Note(e.FullPath);
            _watcher.Error += (_, e) => EngineLog.Warning($"live reload: the content folder watch failed ({e.GetException().Message}); save again to retry");
            _watcher.EnableRaisingEvents = true;
            EngineLog.Info($"live reload: watching {_content} for saved level and configuration files");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            EngineLog.Warning($"live reload: cannot watch {_content}: {e.Message}; files saved now take effect at the next start");
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    protected override void OnDisabled()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    // One read of a field a frame while nothing changed.
    protected override void OnFrame()
    {
        var last = Interlocked.Read(ref _lastChangeTicks);
        if (last == 0 || _applying || TimeSpan.FromTicks(DateTime.UtcNow.Ticks - last).TotalSeconds < SettleSeconds)
        {
            return;
        }

        Interlocked.Exchange(ref _lastChangeTicks, 0);
        string[] files;
        lock (_gate)
        {
            files = [.. _changed.Order(StringComparer.Ordinal)];
            _changed.Clear();
        }

        _applying = true;
        Apply(files).Forget();
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e) => Note(e.FullPath);

    private void Note(string path)
    {
        lock (_gate)
        {
            _changed.Add(Path.GetFullPath(path));
        }

        Interlocked.Exchange(ref _lastChangeTicks, DateTime.UtcNow.Ticks);
    }

    /// <summary>Reads the saved files; takes them all when every one is sound, none otherwise.</summary>
    internal async Task Apply(IReadOnlyList<string> files)
    {
        try
        {
            var errors = new ContentErrors();
            var takes = new List<(string Shown, Action Take)>();
            foreach (var file in files)
            {
                var relative = Path.GetRelativePath(_content, file).Replace('\\', '/');
                var shown = ContentLoader.DisplayPath(_content, relative);
                if (!File.Exists(file))
                {
                    continue;
                }

                if (relative.StartsWith(LevelLoader.Folder + "/", StringComparison.Ordinal) && relative.Count(c => c == '/') == 1)
                {
                    var level = LevelLoader.LoadFile(file, shown, errors);
                    if (level is not null && Managers.Resolve<MWorld>() is { } world)
                    {
                        takes.Add((shown, () => world._levels.Put(Path.GetFileName(file), level)));
                    }
                }
                else if (Configs.FirstOrDefault(c => c.RelativePath == relative) is { Load: not null } config)
                {
                    var fresh = config.Load(file, shown, errors);
                    if (fresh is not null && config.Current() is { } current)
                    {
                        takes.Add((shown, () => CopyInto(fresh, current)));
                    }
                }
            }

            if (errors.HasErrors)
            {
                errors.Log();
                EngineLog.Warning("live reload: not reloaded; the game keeps the last good version");
                Problems = [.. errors.Select(e => e.ToString())];
                SceneObject.GetComponent<RunProblemScreen>()?.ShowReloadProblems(Problems);
                return;
            }

            if (takes.Count == 0)
            {
                return;
            }

            foreach (var (_, take) in takes)
            {
                take();
            }

            Problems = [];
            SceneObject.GetComponent<RunProblemScreen>()?.ShowReloadProblems([]);
            EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, ReloadedFormat, string.Join(", ", takes.Select(t => t.Shown))));
            await RestartAtMenu();
            Reloads++;
        }
        catch (Exception e)
        {
            EngineLog.Error("live reload: the change could not be taken: " + LogText.Describe(e));
        }
        finally
        {
            _applying = false;
        }
    }

    // The round (if any) is dropped and the menu comes back over the rebuilt level.
    private static async Task RestartAtMenu()
    {
        if (RunFailure.For(Engine.Current).HasFailed)
        {
            // The problem screen is up and the run is over: only a new start plays the change.
            EngineLog.Warning("live reload: the run has already stopped on a problem; start the game again to play the change");
            return;
        }

        if (!AppCore.AppInitialized.Value || Managers.Resolve<MWorld>() is not { } world)
        {
            return;
        }

        Engine.Current.World.FindFirst<DeviceControls>()?.Resume();
        Managers.Resolve<MGame>()?.ReturnToMenu();
        world.LevelLoaded.Value = false;
        await Operations.Run<OpenMainMenuOperation>();
    }

    // Every field of the record, public or not, so that what the loader worked out from the file comes along.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = JsonContracts.KeptWhole)]
    private static void CopyInto(object fresh, object current)
    {
        for (var type = current.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly)
                {
                    field.SetValue(current, field.GetValue(fresh));
                }
            }
        }
    }

    private sealed record ConfigFile(string RelativePath, Func<string, string, ContentErrors, object?> Load, Func<object?> Current);

    private static ConfigFile Config<T>(Func<T?> current)
        where T : class =>
        new(ConfigFiles.RelativePath<T>(), static (full, shown, errors) => ContentLoader.LoadFile<T>(full, shown, errors), () => current());

    // The records the managers hold, changed in place so that everyone holding one sees the new values.
    private static readonly ImmutableArray<ConfigFile> Configs =
    [
        Config(static () => Managers.Resolve<MConfig>()?._coreConfig),
        Config(static () => Managers.Resolve<MConfig>()?._devConfig),
        Config(static () => Managers.Resolve<MConfig>()?._levelsConfig),
        Config(static () => Managers.Resolve<MColorSchemes>()?._schemesConfig),
        Config(static () => Managers.Resolve<MDynamicDifficulty>()?._difConfig),
        Config(static () => Managers.Resolve<MSound>()?._soundsConfig),
        Config(static () => Managers.Resolve<MVibrations>()?._vibrationsConfig),
    ];
}
