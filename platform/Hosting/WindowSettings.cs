using System.Globalization;
using System.Text.Json;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Hosting;

/// <summary>
/// Where the window was and how big, kept between runs in a small JSON file of the data folder: the monitor, the
/// position on it, the size (in screen coordinates) and whether it was full screen. A missing file means defaults; a
/// damaged one is reported in one line and replaced by the defaults at the next save.
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.json";

    /// <summary>The smallest window kept; a stored size below it is raised.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    /// <summary>How much of the monitor a window may take at most, so its frame and the desktop's bars stay in view.</summary>
    public const float MaxMonitorFraction = 0.92f;

    private static readonly JsonSerializerOptions Json = JsonContracts.Using(new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });

    public int Monitor { get; init; }

    /// <summary>The window's top-left corner relative to its monitor's; null lets the window open centred.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool FullScreen { get; init; }

    /// <summary>Reads <paramref name="path"/>; defaults when it is missing, unreadable or damaged (reported, never thrown).</summary>
    public static WindowSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (!File.Exists(path))
            {
                return new WindowSettings();
            }

            var read = JsonSerializer.Deserialize(File.ReadAllText(path), JsonContracts.For<WindowSettings>(Json));
            if (read is null)
            {
                EngineLog.Warning($"the window settings {path} are empty: the window opens at its default size");
                return new WindowSettings();
            }

            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warning($"the window settings {path} could not be read ({e.Message.Split('\n')[0]}): the window opens at its default size");
            return new WindowSettings();
        }
    }

    /// <summary>Writes the settings to <paramref name="path"/> through a temporary file; a failure is reported, not thrown.</summary>
    public bool Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var temporary = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temporary, JsonSerializer.Serialize(this, JsonContracts.For<WindowSettings>(Json)));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warning($"the window settings could not be saved to {path}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// These settings made to fit a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>:
    /// never larger than the monitor allows (a portrait window keeps its shape while shrinking), never smaller than the
    /// minimum, and placed so that the whole window is on the monitor (centred when no position was kept).
    /// </summary>
    public WindowSettings FitTo(int monitorWidth, int monitorHeight)
    {
        monitorWidth = Math.Max(MinWidth, monitorWidth);
        monitorHeight = Math.Max(MinHeight, monitorHeight);
        var maxWidth = Math.Max(MinWidth, (int)(monitorWidth * MaxMonitorFraction));
        var maxHeight = Math.Max(MinHeight, (int)(monitorHeight * MaxMonitorFraction));
        double width = Width > 0 ? Width : 540;
        double height = Height > 0 ? Height : 960;
        var shrink = Math.Min(1.0, Math.Min(maxWidth / width, maxHeight / height));
        var w = Math.Clamp((int)Math.Round(width * shrink), MinWidth, maxWidth);
        var h = Math.Clamp((int)Math.Round(height * shrink), MinHeight, maxHeight);
        var x = X is { } keptX ? Math.Clamp(keptX, 0, monitorWidth - w) : (monitorWidth - w) / 2;
        var y = Y is { } keptY ? Math.Clamp(keptY, 0, monitorHeight - h) : (monitorHeight - h) / 2;
        return this with { Width = w, Height = h, X = x, Y = y, Monitor = Math.Max(0, Monitor) };
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"monitor {Monitor}, {Width}x{Height} at {X},{Y}{(FullScreen ? ", full screen" : "")}");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
