using System.Security.Cryptography;
using System.Text;

namespace Stoneleaf.Platform.Replay;

/// <summary>A content folder's identity: a hash of every file that can change a run, and each file's own hash to say which one differs.</summary>
/// <param name="Hash">SHA-256 over the files' paths and hashes, in hex.</param>
/// <param name="Files">Each file's path (relative, with '/') and the first 16 hex digits of its SHA-256.</param>
public sealed record ContentFingerprint(string Hash, IReadOnlyDictionary<string, string> Files)
{
    /// <summary>Fingerprints every file under <paramref name="directory"/> but the Markdown notes, which cannot change a run.</summary>
    public static ContentFingerprint Of(string directory)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var relative = Path.GetRelativePath(directory, file).Replace('\\', '/');
            using var stream = File.OpenRead(file);
            files[relative] = Convert.ToHexStringLower(SHA256.HashData(stream))[..16];
        }

        var all = new StringBuilder();
        foreach (var (path, hash) in files)
        {
            all.Append(path).Append('\0').Append(hash).Append('\n');
        }

        return new ContentFingerprint(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString()))), files);
    }

    /// <summary>Null when both are the same content, else what differs (the first few files) in a few words.</summary>
    public string? Difference(ContentFingerprint other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Hash == other.Hash)
        {
            return null;
        }

        var changes = new List<string>();
        foreach (var (path, hash) in Files)
        {
            if (!other.Files.TryGetValue(path, out var theirs))
            {
                changes.Add(path + " is missing");
            }
            else if (theirs != hash)
            {
                changes.Add(path + " differs");
            }
        }

        changes.AddRange(other.Files.Keys.Where(path => !Files.ContainsKey(path)).Select(path => path + " is new"));
        const int Shown = 3;
        var text = string.Join(", ", changes.Take(Shown));
        return changes.Count > Shown ? $"{text} and {changes.Count - Shown} more" : text.Length > 0 ? text : "the content hash differs";
    }
}
