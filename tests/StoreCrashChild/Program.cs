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
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreCrashChild <store file>");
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
}
