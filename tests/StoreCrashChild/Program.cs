using System.Globalization;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.StoreCrashChild;

/// <summary>
/// Writes an ever-increasing counter through a file store, one change per frame, until it is killed.
/// Prints "loaded N" once, then N after each flush: a printed number has fully reached the file.
/// </summary>
public static class Program
{
    public const string CounterKey = "counter";
    public const string TextKey = "text";
    private const int FramesPerFlush = 25;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "events")
        {
            return WriteEvents(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        }

        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreCrashChild <store file> | StoreCrashChild events <data folder> <count>");
            return 2;
        }

        using var store = new FileKeyValueStore(args[0]);
        var counter = store.GetInt(CounterKey);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loaded {counter}"));
        Console.Out.Flush();
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            // A value that grows and shrinks makes the file change size, so a torn write would show.
            store.SetString(TextKey, new string('x', counter % 997));
            store.EndOfFrame();
            if (counter % FramesPerFlush == 0)
            {
                store.Flush();
                Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }

    /// <summary>Appends <paramref name="count"/> events with long parameters to the events file of <paramref name="folder"/>.</summary>
    private static int WriteEvents(string folder, int count)
    {
        using (var sdk = new Stoneleaf.Platform.Sdk.EventFilePublisherSdk(folder))
        {
            for (var i = 0; i < count; i++)
            {
                // Lines longer than a file buffer, so a line written in pieces would show as torn or glued.
                sdk.MissionStarted(i, new Dictionary<string, object?> { ["pid"] = Environment.ProcessId, ["pad"] = new string('p', 5000 + (i % 7000)) });
            }
        }

        return 0;
    }
}
