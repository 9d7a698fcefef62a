using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>Loads configuration records from content/config, one file per record named after its type.</summary>
public static class ConfigFiles
{
    public const string Folder = "config";

    /// <summary>The file of <typeparamref name="T"/> relative to the content folder, for example "config/CoreConfig.json".</summary>
    public static string RelativePath<T>() => Folder + "/" + typeof(T).Name + ".json";

    /// <summary>Every configuration file the game reads, relative to the content folder, with a check that loads it.</summary>
    public static IReadOnlyList<(string RelativePath, Func<string, string, ContentErrors, bool> Check)> All { get; } =
    [
        Entry<CoreConfig>(),
        Entry<DevConfig>(),
        Entry<LevelsConfig>(),
        Entry<DynamicDifficultyConfig>(),
        Entry<ColorSchemesConfig>(),
        Entry<SoundsConfig>(),
        Entry<VibrationsConfig>(),
        Entry<Stoneleaf.Core.UI.UIConfig>(),
    ];

    /// <summary>The record, or null after logging one line per problem in its file.</summary>
    public static T? Load<T>()
        where T : class => ContentLoader.Load<T>(RelativePath<T>());

    /// <summary>The record, or null after adding its file's problems to <paramref name="errors"/>.</summary>
    public static T? Load<T>(ContentErrors errors)
        where T : class => ContentLoader.Load<T>(RelativePath<T>(), errors);

    private static (string, Func<string, string, ContentErrors, bool>) Entry<T>()
        where T : class =>
        (RelativePath<T>(), static (full, display, errors) => ContentLoader.LoadFile<T>(full, display, errors) is not null);
}
