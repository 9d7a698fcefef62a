using System.Text;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Content;

/// <summary>Loads records (configuration, levels) from JSON content files, reporting each problem as one located line.</summary>
/// <remarks>
/// JSON keys are the record's public field and property names (matched ignoring case); fields a file leaves out
/// keep the record's defaults; unknown keys and wrong types are errors. Comments and trailing commas are allowed.
/// A record with any problem, including those its <see cref="IContentValidation"/> hook reports, is not returned.
/// </remarks>
public static class ContentLoader
{
    /// <summary>
    /// Loads <paramref name="relativePath"/> under the engine's content folder; problems go to the engine log and make
    /// the run a failure (<see cref="RunFailure"/>), so the player sees them instead of a game that cannot start.
    /// </summary>
    public static T? Load<T>(string relativePath)
        where T : class
    {
        var errors = new ContentErrors();
        var record = Load<T>(relativePath, errors);
        if (errors.HasErrors)
        {
            errors.LogAsFailure(Engine.Current);
        }

        return record;
    }

    /// <summary>Loads <paramref name="relativePath"/> under the engine's content folder, adding problems to <paramref name="errors"/>.</summary>
    public static T? Load<T>(string relativePath, ContentErrors errors)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var root = Engine.Current.Options.ContentDirectory;
        return LoadFile<T>(Path.Combine(root, relativePath), DisplayPath(root, relativePath), errors);
    }

    /// <summary>Loads the file at <paramref name="fullPath"/>, naming it <paramref name="displayPath"/> in problems.</summary>
    public static T? LoadFile<T>(string fullPath, string displayPath, ContentErrors errors)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        ArgumentNullException.ThrowIfNull(errors);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            errors.Add(new ContentError(displayPath, 0, 0, "", "file not found"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(displayPath, 0, 0, "", $"could not be read: {e.Message}"));
            return null;
        }

        return Parse<T>(bytes, displayPath, errors, Path.GetFullPath(fullPath));
    }

    /// <summary>Reads a record from JSON text, naming it <paramref name="displayPath"/> in problems.</summary>
    public static T? Parse<T>(string json, string displayPath, ContentErrors errors)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse<T>(Encoding.UTF8.GetBytes(json), displayPath, errors);
    }

    /// <summary>Reads a record from UTF-8 JSON, naming it <paramref name="displayPath"/> in problems.</summary>
    public static T? Parse<T>(byte[] utf8Json, string displayPath, ContentErrors errors)
        where T : class => Parse<T>(utf8Json, displayPath, errors, null);

    private static T? Parse<T>(byte[] utf8Json, string displayPath, ContentErrors errors, string? fullPath)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(utf8Json);
        ArgumentNullException.ThrowIfNull(displayPath);
        ArgumentNullException.ThrowIfNull(errors);
        var binder = new ContentBinder(utf8Json, displayPath, errors);
        object? value;
        try
        {
            value = binder.BindRoot(typeof(T));
        }
        catch (NotSupportedException e)
        {
            // A record type the loader cannot fill is the program's fault, but it must not take the game down.
            errors.Add(new ContentError(displayPath, 0, 0, "", e.Message));
            return null;
        }

        if (value is not T record || binder.ErrorCount > 0)
        {
            return null;
        }

        if (record is IContentValidation validated)
        {
            var validation = new ContentValidation(displayPath, binder.Positions, errors, fullPath);
            try
            {
                validated.Validate(validation);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                errors.Add(new ContentError(displayPath, 0, 0, "", $"the check of {typeof(T).Name} failed: {e.Message}"));
                return null;
            }

            if (validation.ErrorCount > 0)
            {
                return null;
            }
        }

        return record;
    }

    /// <summary>How a file under the content folder is named in problems: "content/config/CoreConfig.json".</summary>
    public static string DisplayPath(string contentDirectory, string relativePath)
    {
        var folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(contentDirectory));
        var display = folder.Length > 0 ? folder + "/" + relativePath : relativePath;
        return display.Replace('\\', '/');
    }
}
