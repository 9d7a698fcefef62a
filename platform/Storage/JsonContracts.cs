using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stoneleaf.Platform.Storage;

/// <summary>
/// Where the JSON that the engine and the game write and read (the run report, stored records, the window settings,
/// recordings, the event log) finds the contract of each type: first the contracts generated at build time, the
/// engine's own and those a game adds with <see cref="Add"/>, then reflection where the runtime allows it. A natively
/// compiled build has no reflection contracts, so every type it writes or reads needs a generated one; every build
/// takes the generated ones first, so a build with reflection writes the same JSON.
/// </summary>
public static class JsonContracts
{
    /// <summary>Why reflection over the engine's and the game's own types is safe in a trimmed or native build.</summary>
    public const string KeptWhole =
        "The engine's and the game's assemblies are kept whole (rooted) in a trimmed or natively compiled build, so " +
        "every type, field, property and method they declare is there to be found.";

    /// <summary>
    /// The runtime switch that turns the reflection fallback off in a build that has it, so the build finds its
    /// contracts as a native one does (the game's tests set it: a type written without a generated contract fails there).
    /// </summary>
    public const string GeneratedOnlySwitch = "Stoneleaf.Platform.Json.GeneratedContractsOnly";

    private static readonly Lock Gate = new();
    private static IJsonTypeInfoResolver[] _generated = [PlatformJsonContext.Default];

    /// <summary>The resolver every engine JSON option set uses: generated contracts first, then reflection where allowed.</summary>
    public static IJsonTypeInfoResolver Resolver { get; } = new Chain();

    /// <summary>Adds a game's generated contracts (asked before reflection, after those added earlier); adding one twice does nothing.</summary>
    public static void Add(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Gate)
        {
            if (!_generated.Contains(resolver))
            {
                _generated = [.. _generated, resolver];
            }
        }
    }

    /// <summary><paramref name="options"/> set to find contracts through <see cref="Resolver"/>.</summary>
    public static JsonSerializerOptions Using(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.TypeInfoResolver = Resolver;
        return options;
    }

    /// <summary>The contract of <typeparamref name="T"/> under <paramref name="options"/> (made with <see cref="Using"/>).</summary>
    public static JsonTypeInfo<T> For<T>(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
    }

    private sealed class Chain : IJsonTypeInfoResolver
    {
        private static readonly bool ReflectionAllowed = JsonSerializer.IsReflectionEnabledByDefault
            && !(AppContext.TryGetSwitch(GeneratedOnlySwitch, out var generatedOnly) && generatedOnly);

        private IJsonTypeInfoResolver? _reflection;

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var resolver in Volatile.Read(ref _generated))
            {
                if (resolver.GetTypeInfo(type, options) is { } info)
                {
                    return info;
                }
            }

            return ReflectionAllowed ? Reflected(type, options) : null;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reached only where reflection-based serialization is on, which trimmed and native builds turn off.")]
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only where reflection-based serialization is on, which trimmed and native builds turn off.")]
        private JsonTypeInfo? Reflected(Type type, JsonSerializerOptions options) =>
            (_reflection ??= new DefaultJsonTypeInfoResolver()).GetTypeInfo(type, options);
    }
}

/// <summary>The engine's own types written as JSON, and the plain values any report section or event may hold.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Hosting.WindowSettings))]
[JsonSerializable(typeof(Replay.ReplayHeader))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int?))]
[JsonSerializable(typeof(float?))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<float>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext;
