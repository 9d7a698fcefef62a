namespace Corvale.Quenchway.Testing;

/// <summary>A copy of the shipped content in a folder of the test's, with one file edited.</summary>
public static class ContentCopy
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Copies the shipped content under <paramref name="folder"/> and replaces the first <paramref name="from"/> in <paramref name="file"/>.</summary>
    public static string WithEdit(string folder, string file, string from, string to)
    {
        var content = Path.Combine(folder, "content");
        foreach (var path in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(Shipped, path));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy, overwrite: true);
        }

        var target = Path.Combine(content, file);
        var text = File.ReadAllText(target);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {file}");
        File.WriteAllText(target, text[..at] + to + text[(at + from.Length)..]);
        return content;
    }
}
