using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Utilities;

/// <summary>A behaviour that logs with its class name as a bracketed prefix and its scene object as the log context.</summary>
public abstract class MBWithLog : Behaviour
{
    private const string PrefixFormat = "<b>[{0}]:</b> ";
    private const string MessageFormat = "{0}{1}";

    private static readonly Lock PrefixGate = new();
    private static readonly Dictionary<Type, string> Prefixes = [];

    protected void Log(string message) => Write(LogLevel.Info, message);

    protected void LogWarning(string message) => Write(LogLevel.Warning, message);

    protected void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>The part of the class's full name after the last '.' (generic arguments left out).</summary>
    internal static string ShortClassName(Type type)
    {
        var fullName = type.FullName ?? type.Name;
        var genericArguments = fullName.IndexOf('[', StringComparison.Ordinal);
        if (genericArguments >= 0)
        {
            fullName = fullName[..genericArguments];
        }

        var lastDot = fullName.LastIndexOf('.');
        return lastDot < 0 ? fullName : fullName[(lastDot + 1)..];
    }

    /// <summary>Logs <paramref name="text"/> attached to <paramref name="context"/>, or without context when that fails.</summary>
    internal static void WriteWithContext(LogLevel level, string text, Func<object?> context)
    {
        object? target = null;
        try
        {
            target = context();
        }
        catch (Exception)
        {
            // The object may already be gone; the line is still worth having without it.
        }

        if (target is null)
        {
            EngineLog.Write(level, text, null);
            return;
        }

        try
        {
            EngineLog.Write(level, text, target);
        }
        catch (Exception)
        {
            EngineLog.Write(level, text, null);
        }
    }

    private void Write(LogLevel level, string message)
    {
        var text = string.Format(MessageFormat, Prefix(GetType()), message);
        WriteWithContext(level, text, () => IsAlive ? SceneObject : null);
    }

    private static string Prefix(Type type)
    {
        lock (PrefixGate)
        {
            if (!Prefixes.TryGetValue(type, out var prefix))
            {
                prefix = string.Format(PrefixFormat, ShortClassName(type));
                Prefixes[type] = prefix;
            }

            return prefix;
        }
    }
}
