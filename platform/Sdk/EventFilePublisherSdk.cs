using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Sdk;

/// <summary>
/// The SDK used when the publisher's own is absent: it appends every call as one JSON line (time, event, level or
/// mission number, parameters) to "events.jsonl" in the data folder, or drops it when there is no data folder.
/// </summary>
/// <remarks>
/// Calls only queue the event; a background writer does the file work, so a call returns at once and no file error
/// reaches the caller. A failed write (a full disk, a read-only folder) drops that event and is logged once; writing
/// resumes when it works again. An event whose parameters cannot be written is dropped with one error line.
/// </remarks>
public sealed class EventFilePublisherSdk : IPublisherSdk, IDisposable
{
    public const string FileName = "events.jsonl";

    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(2);

    private readonly Channel<QueuedEvent>? _queue;
    private readonly Task? _writer;
    private readonly TimeProvider _clock;
    private bool _disposed;

    /// <param name="dataDirectory">The data folder; none means events are not written anywhere.</param>
    public EventFilePublisherSdk(string? dataDirectory, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return;
        }

        FilePath = Path.Combine(dataDirectory, FileName);
        _queue = Channel.CreateUnbounded<QueuedEvent>(new UnboundedChannelOptions { SingleReader = true });
        var log = EngineLog.Sinks;
        _writer = Task.Run(() => WriteAll(_queue.Reader, FilePath, log));
    }

    /// <summary>The file events go to, or none when they are not written.</summary>
    public string? FilePath { get; }

    public void Setup() => Enqueue(PublisherSdkEvents.Setup, null, null, null);

    public void LevelUp(int level, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Enqueue(PublisherSdkEvents.LevelUp, "level", level, parameters);

    public void MissionStarted(int mission, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Enqueue(PublisherSdkEvents.MissionStarted, "mission", mission, parameters);

    public void MissionComplete(IReadOnlyDictionary<string, object?>? parameters = null) =>
        Enqueue(PublisherSdkEvents.MissionComplete, null, null, parameters);

    public void MissionFailed(IReadOnlyDictionary<string, object?>? parameters = null) =>
        Enqueue(PublisherSdkEvents.MissionFailed, null, null, parameters);

    /// <summary>Stops taking events and waits briefly for the queued ones to reach the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_queue is null || _writer is null)
        {
            return;
        }

        _queue.Writer.TryComplete();
        try
        {
            if (!_writer.Wait(DrainLimit))
            {
                EngineLog.Warning("[PublisherSdk]: the event log was still being written at shutdown; later events may be missing.");
            }
        }
        catch (AggregateException e)
        {
            EngineLog.Error("[PublisherSdk]: the event log writer failed: " + e.InnerException?.Message);
        }
    }

    private void Enqueue(string name, string? numberKey, int? number, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (_queue is null)
        {
            return;
        }

        try
        {
            // A copy, so the caller may reuse its map at once.
            var copied = parameters is null ? null : new Dictionary<string, object?>(parameters, StringComparer.Ordinal);
            _queue.Writer.TryWrite(new QueuedEvent(_clock.GetUtcNow(), name, numberKey, number, copied));
        }
        catch (Exception e)
        {
            EngineLog.Error("[PublisherSdk]: couldn't queue the " + name + " event: " + e.Message);
        }
    }

    // Each event is one line written by one call on a file opened for appending, so two instances writing the same file
    // (or a write cut short by a full disk) never glue or tear lines; a half line left by a crash is ended first.
    private static async Task WriteAll(ChannelReader<QueuedEvent> reader, string path, LogSinks engineLog)
    {
        var log = new EventLogFile(path);
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                // A pool thread runs each stretch: it logs to the engine that opened the file, and only for that stretch.
                var previous = EngineLog.Use(engineLog);
                try
                {
                    while (reader.TryRead(out var queued))
                    {
                        byte[] line;
                        try
                        {
                            line = Format(queued);
                        }
                        catch (Exception e)
                        {
                            EngineLog.Error("[PublisherSdk]: dropped the " + queued.Name + " event: a parameter cannot be written (" + e.Message + ")");
                            continue;
                        }

                        log.Append(line);
                    }
                }
                finally
                {
                    EngineLog.Use(previous);
                }
            }
        }
        finally
        {
            log.Dispose();
        }
    }

    private static readonly JsonSerializerOptions EventJson = JsonContracts.Using(new());

    private static byte[] Format(QueuedEvent queued)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", queued.Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", queued.Name);
            if (queued.NumberKey is { } key && queued.Number is { } number)
            {
                json.WriteNumber(key, number);
            }

            json.WritePropertyName("parameters");
            json.WriteStartObject();
            if (queued.Parameters is { } parameters)
            {
                foreach (var (name, value) in parameters)
                {
                    json.WritePropertyName(name);
                    if (value is null)
                    {
                        json.WriteNullValue();
                    }
                    else
                    {
                        JsonSerializer.Serialize(json, value, EventJson.GetTypeInfo(value.GetType()));
                    }
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    private sealed record QueuedEvent(
        DateTimeOffset Time,
        string Name,
        string? NumberKey,
        int? Number,
        Dictionary<string, object?>? Parameters);
}
