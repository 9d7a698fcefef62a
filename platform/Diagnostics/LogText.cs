using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Stoneleaf.Platform.Diagnostics;

/// <summary>Turns log messages into the plain single lines a log file or a terminal shows.</summary>
public static class LogText
{
    /// <summary>The message without rich-text tags (&lt;b&gt;, &lt;color=...&gt;) and with its line breaks joined by " | ".</summary>
    public static string Plain(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.IndexOfAny(['<', '\n', '\r']) < 0)
        {
            return message;
        }

        var text = new StringBuilder(message.Length);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (c == '<' && TagLength(message, i) is var length and > 0)
            {
                i += length - 1;
                continue;
            }

            if (c is '\r' or '\n')
            {
                while (i + 1 < message.Length && message[i + 1] is '\r' or '\n')
                {
                    i++;
                }

                text.Append(" | ");
                continue;
            }

            text.Append(c);
        }

        return text.ToString();
    }

    /// <summary>"InvalidOperationException: message (at Type.Method)": what went wrong and where, on one line.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only names the method for the log line; where a build has no metadata for it, the line leaves the place out.")]
    public static string Describe(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var inner = exception is AggregateException { InnerExceptions.Count: 1 } aggregate ? aggregate.InnerExceptions[0] : exception;
        var frame = new System.Diagnostics.StackTrace(inner, false).GetFrames().FirstOrDefault()?.GetMethod();
        var where = frame is null ? "" : $" (at {frame.DeclaringType?.Name}.{frame.Name})";
        return Plain($"{inner.GetType().Name}: {inner.Message}{where}");
    }

    private static readonly string[] Tags = ["b", "/b", "i", "/i", "color=", "/color", "size=", "/size"];

    // The length of a rich-text tag starting at <paramref name="start"/>, or 0 when the '<' starts no such tag.
    private static int TagLength(string text, int start)
    {
        var end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return 0;
        }

        var inside = text.AsSpan(start + 1, end - start - 1);
        foreach (var tag in Tags)
        {
            if (tag.EndsWith('=') ? inside.StartsWith(tag, StringComparison.Ordinal) : inside.SequenceEqual(tag))
            {
                return end - start + 1;
            }
        }

        return 0;
    }
}
