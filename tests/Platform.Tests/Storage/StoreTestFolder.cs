using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>A fresh temporary folder for one test's store file, plus the engine log lines that mention it.</summary>
public sealed class StoreTestFolder : IDisposable
{
    private readonly RecordingLogSink _log = new();
    private readonly IDisposable _sinkHandle;

    public StoreTestFolder()
    {
        Folder = Directory.CreateTempSubdirectory("store-test-").FullName;
        File = Path.Combine(Folder, "values.json");
        _sinkHandle = EngineLog.AddSink(_log);
    }

    public string Folder { get; }

    public string File { get; }

    public string[] Errors => [.. _log.Errors.Where(Mentions)];

    public string[] Warnings => [.. _log.Warnings.Where(Mentions)];

    public string[] Infos => [.. _log.Infos.Where(Mentions)];

    public void Dispose()
    {
        _sinkHandle.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A folder left in the temp directory does no harm to other tests.
        }
    }

    private bool Mentions(string message) => message.Contains(Folder, StringComparison.Ordinal);
}
