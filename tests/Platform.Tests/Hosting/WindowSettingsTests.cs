using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;

namespace Stoneleaf.Platform.Tests.Hosting;

/// <summary>The window's kept monitor, place, size and mode: written, read back, fitted to the monitor, and survived when damaged.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "window-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _log = new();
    private readonly IDisposable _sink;

    public WindowSettingsTests()
    {
        Directory.CreateDirectory(_folder);
        _sink = EngineLog.AddSink(_log);
    }

    private string File_ => Path.Combine(_folder, WindowSettings.FileName);

    [Fact]
    public void SavedSettings_ReadBackTheSame()
    {
        var kept = new WindowSettings { Monitor = 1, X = 40, Y = 60, Width = 600, Height = 1000, FullScreen = true };

        Assert.True(kept.Save(File_));

        Assert.Equal(kept, WindowSettings.Load(File_));
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"width\": ")]
    [InlineData("{ \"width\": \"wide\" }")]
    [InlineData("{ \"height\": 1e40 }")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void ADamagedFile_GivesTheDefaults_AndOneWarning(string text)
    {
        File.WriteAllText(File_, text);

        var read = WindowSettings.Load(File_);

        Assert.Equal(new WindowSettings(), read);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(File_, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFile_GivesTheDefaults_Silently()
    {
        Assert.Equal(new WindowSettings(), WindowSettings.Load(File_));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void AFolderThatCannotBeWritten_IsReported_NotThrown()
    {
        var blocked = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocked, "x");

        Assert.False(new WindowSettings().Save(Path.Combine(blocked, WindowSettings.FileName)));
        Assert.Single(_log.Warnings);
    }

    [Theory]
    // monitor      kept size and place          fitted
    [InlineData(1920, 1080, 540, 960, null, null, 540, 960, 690, 60)]     // fits a landscape monitor: unchanged, centred
    [InlineData(1366, 768, 540, 960, null, null, 397, 706, 484, 31)]      // the default on a small laptop: shrinks keeping its shape
    [InlineData(1280, 1920, 540, 960, null, null, 540, 960, 370, 480)]    // fits: unchanged, centred
    [InlineData(1366, 768, 1080, 1920, 900, 600, 397, 706, 900, 62)]      // larger than the screen: shrunk, moved back on
    [InlineData(1280, 1920, 600, 1000, -300, -50, 600, 1000, 0, 0)]       // off the left and top: back on
    [InlineData(1280, 1920, 10, 20, 5000, 5000, 180, 320, 1100, 1600)]    // too small: raised to the minimum; off the right: back on
    [InlineData(1280, 1920, -40, 0, 100, 100, 540, 960, 100, 100)]        // a nonsense size: the default
    public void FittingToTheMonitor_KeepsTheWindowOnIt_AndNoLarger(
        int monitorWidth, int monitorHeight, int width, int height, int? x, int? y, int fitWidth, int fitHeight, int fitX, int fitY)
    {
        var fitted = new WindowSettings { Width = width, Height = height, X = x, Y = y }.FitTo(monitorWidth, monitorHeight);

        Assert.Equal((fitWidth, fitHeight, fitX, fitY), (fitted.Width, fitted.Height, fitted.X!.Value, fitted.Y!.Value));
    }

    public void Dispose()
    {
        _sink.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
