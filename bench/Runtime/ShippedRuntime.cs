using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Quenchway.Bench.Runtime;

/// <summary>
/// The runtime settings the game ships with, read from the built executable's runtime configuration, so every benchmark
/// runs under them: BenchmarkDotNet builds a project of its own that would not inherit them, and the in-process
/// measurements re-launch themselves with them.
/// </summary>
public static class ShippedRuntime
{
    /// <summary>Set in a re-launched bench process, so that it does not re-launch itself again.</summary>
    public const string ChildMarker = "QUENCHWAY_BENCH_SHIPPED_RUNTIME";

    // Runtime configuration properties and the environment variables that set the same knob for a process.
    private static readonly (string Property, string Variable)[] Knobs =
    [
        ("System.Runtime.TieredPGO", "DOTNET_TieredPGO"),
        ("System.Runtime.TieredCompilation", "DOTNET_TieredCompilation"),
        ("System.Runtime.TieredCompilation.QuickJit", "DOTNET_TC_QuickJit"),
        ("System.Runtime.TieredCompilation.QuickJitForLoops", "DOTNET_TC_QuickJitForLoops"),
        ("System.GC.Server", "DOTNET_gcServer"),
        ("System.GC.Concurrent", "DOTNET_gcConcurrent"),
        ("System.GC.ConserveMemory", "DOTNET_GCConserveMemory"),
        ("System.GC.RetainVM", "DOTNET_GCRetainVM"),
    ];

    // Properties the SDK always writes that are not runtime knobs.
    private static readonly HashSet<string> NotKnobs = new(StringComparer.Ordinal)
    {
        "System.Reflection.Metadata.MetadataUpdater.IsSupported",
        "System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization",

        // The game's own switch: its JSON takes generated contracts only, as the natively compiled bundle does.
        "Stoneleaf.Platform.Json.GeneratedContractsOnly",
    };

    /// <summary>The repository's root (the folder with the solution file), found from the bench's own folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quenchway.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Quenchway.slnx above {AppContext.BaseDirectory}: run the bench from the repository");
    }

    /// <summary>The folder of the game's executable built in the bench's own configuration (the bench project builds it).</summary>
    public static string AppDirectory()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        return Path.Combine(RepositoryRoot(), "app", "bin", configuration, "net10.0");
    }

    /// <summary>The environment variables that give a process the executable's runtime settings.</summary>
    public static IReadOnlyList<(string Name, string Value)> Variables(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var file = Path.Combine(AppDirectory(), "quenchway.runtimeconfig.json");
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"the game's runtime configuration is missing: {file} (build the app in this configuration)", file);
        }

        var properties = JsonNode.Parse(File.ReadAllText(file))?["runtimeOptions"]?["configProperties"]?.AsObject()
            ?? new JsonObject();
        var variables = new List<(string, string)>();
        foreach (var (name, value) in properties)
        {
            var knob = Array.Find(Knobs, k => k.Property == name);
            if (knob.Variable is null)
            {
                if (!NotKnobs.Contains(name))
                {
                    output.WriteLine($"warning: the game sets {name} = {value?.ToJsonString()}, which the benchmarks do not carry over");
                }

                continue;
            }

            var text = value?.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.True => "1",
                System.Text.Json.JsonValueKind.False => "0",
                _ => value?.ToString() ?? "",
            };
            variables.Add((knob.Variable, text));
        }

        return variables;
    }

    /// <summary>One line naming the settings, for the top of every bench's output.</summary>
    public static string Describe(IReadOnlyList<(string Name, string Value)> variables) =>
        variables.Count == 0
            ? "runtime settings: the runtime's defaults (the game sets none)"
            : "runtime settings as shipped: " + string.Join(' ', variables.Select(v => $"{v.Name}={v.Value}"));

    /// <summary>BenchmarkDotNet's configuration with the shipped settings applied to every job, the command line's included.</summary>
    public static IConfig Config(TextWriter output)
    {
        var variables = Variables(output);
        output.WriteLine(Describe(variables));
        var mutator = Job.Default
            .WithEnvironmentVariables(variables.Select(v => new BenchmarkDotNet.Jobs.EnvironmentVariable(v.Name, v.Value)).ToArray())
            .AsMutator();
        return DefaultConfig.Instance.AddJob(mutator);
    }

    /// <summary>
    /// Re-runs this bench process with the shipped settings unless it already runs under them; returns the child's exit
    /// code, or null when the caller is that child (or nothing needs changing) and should measure.
    /// </summary>
    public static int? Relaunch(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        var variables = Variables(output);
        output.WriteLine(Describe(variables));
        if (Environment.GetEnvironmentVariable(ChildMarker) == "1"
            || variables.All(v => Environment.GetEnvironmentVariable(v.Name) == v.Value))
        {
            return null;
        }

        var start = SelfStart();
        start.UseShellExecute = false;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in variables)
        {
            start.Environment[name] = value;
        }

        start.Environment[ChildMarker] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not re-launch the bench");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>How to start this bench again: its own executable, or the dotnet host with its assembly.</summary>
    public static ProcessStartInfo SelfStart()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(path);
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ShippedRuntime).Assembly.Location);
        }

        return start;
    }

    internal static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
