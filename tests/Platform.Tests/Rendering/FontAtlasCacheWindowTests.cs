/*
 * Loads a font twice or more through a cache folder and checks that what comes back from the cache
 * equals the font first made. One long test damages, shortens and outdates the single cache entry
 * in turn, and each step relies on the entry the step before left behind. Load picks the loader by
 * kind, AssertSame compares metrics and pixels and frees the reloaded font, and the captured
 * warnings tell which path a load took.
 */
using Raylib_cs;
using Stoneleaf.Platform.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Tests.Rendering;

/// <summary>Font atlases kept in the cache folder between starts, in a real window (needs a display; skips itself without one).</summary>
[Collection(WindowTest.Collection)]
public sealed unsafe class FontAtlasCacheWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the two kinds get separate folders.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quenchway-font-cache");

    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<string> Kinds => ["sdf", "plain"];

    [WindowTheory]
    [MemberData(nameof(Kinds))]
    public void AFontLoadedFromTheCache_IsTheFontItWasMadeAs_AndADamagedOrStaleEntryIsMadeAgain(string kind)
    {
        WindowTest.RequireDisplay();
        var font = Path.Combine(_folder.FullName, "Face.ttf");
        // A private copy, because the test later appends to the font file.
        File.Copy(ContentFont(), font);
        var cache = Path.Combine(_folder.FullName, "cache");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(320, 240, "Quenchway font cache test");
        try
        {
            using var log = new LogCapture();
            var made = Load(kind, font, cache);
            // Exactly one entry must exist; its path is what the later steps damage.
            var entry = Assert.Single(Directory.GetFiles(cache));
            var cached = Load(kind, font, cache);
            AssertSame(made, cached);
            Assert.Empty(log.Warnings);

            // A byte flipped in the middle: damaged, made again and written over.
            var bytes = File.ReadAllBytes(entry);
            // XOR with a non-zero value is sure to change the byte, whatever it held.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(entry, bytes);
            AssertSame(made, Load(kind, font, cache));
            Assert.Contains(log.Warnings, w => w.Contains("is damaged", StringComparison.Ordinal));

            // Cut short: damaged too.
            File.WriteAllBytes(entry, File.ReadAllBytes(entry)[..100]);
            AssertSame(made, Load(kind, font, cache));
            // One warning from the flipped byte and one from the shortened file.
            Assert.Equal(2, log.Warnings.Count(w => w.Contains("is damaged", StringComparison.Ordinal)));

            // Another file under the same name: stale, made from the new file.
            File.AppendAllText(font, "\0\0\0\0");
            // The appended bytes change the file but not its glyphs, so the first font is still
            // the expected result.
            AssertSame(made, Load(kind, font, cache));
            Assert.Contains(log.Warnings, w => w.Contains("made from another font file", StringComparison.Ordinal));
            var warnings = log.Warnings.Count();
            AssertSame(made, Load(kind, font, cache));
            // No new warning means the stale entry was replaced and is now accepted.
            Assert.Equal(warnings, log.Warnings.Count());

            // A cache folder that cannot be made: the font still loads, with one line saying why it is not kept.
            AssertSame(made, Load(kind, font, Path.Combine(entry, "below-a-file")));
            // That cache path lies below entry, which is a file, so its folder cannot be created.
            Assert.Contains(log.Warnings, w => w.Contains("could not be written", StringComparison.Ordinal));
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static Font Load(string kind, string path, string cache)
    {
        var ok = kind == "sdf" ? SdfFont.TryLoad(path, 64, out var font, cache) : LabelText.TryLoadFont(path, 128, out font, cache);
        Assert.True(ok, $"the {kind} font did not load");
        return font;
    }

    /// <summary>The same glyph metrics and placements, and the same pixels in every mipmap level; unloads the second font.</summary>
    private static void AssertSame(Font expected, Font actual)
    {
        try
        {
            Assert.Equal(expected.BaseSize, actual.BaseSize);
            Assert.Equal(expected.GlyphCount, actual.GlyphCount);
            Assert.Equal(expected.GlyphPadding, actual.GlyphPadding);
            // Glyphs and Recs are raw pointers without bounds checks, so the counts have to be
            // compared before this loop.
            for (var i = 0; i < expected.GlyphCount; i++)
            {
                var (e, a) = (expected.Glyphs[i], actual.Glyphs[i]);
                Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                Assert.Equal(expected.Recs[i], actual.Recs[i]);
            }

            var (te, ta) = (expected.Texture, actual.Texture);
            Assert.Equal((te.Width, te.Height, te.Format, te.Mipmaps), (ta.Width, ta.Height, ta.Format, ta.Mipmaps));
            Assert.True(te.Mipmaps > 1, "the atlas has no mipmaps");
            Assert.Equal(TextureLevels.Read(te), TextureLevels.Read(ta));
        }
        finally
        {
            // Runs after a failed comparison too; the expected font stays loaded for the next one.
            RL.UnloadFont(actual);
        }
    }

    private static string ContentFont()
    {
        // Climbs from the test binaries towards the root and takes the first content folder that
        // yields a font.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (LabelText.FindFont(Path.Combine(dir.FullName, "content")) is { } found)
            {
                return found;
            }
        }

        throw new FileNotFoundException("no font in the repository's content folder");
    }
}
