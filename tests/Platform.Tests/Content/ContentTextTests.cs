/*
 * Feeds the loader raw bytes, since bad encodings and byte-order marks cannot be expressed in a
 * string. Bad input must give a null record and a single error with a line and column; a
 * byte-order mark alone must change neither the result nor the positions.
 */
using System.Text;
using Stoneleaf.Platform.Content;

namespace Stoneleaf.Platform.Tests.Content;

/// <summary>Text a content file may hold that is not plain, valid JSON of one record: bad bytes, byte-order marks, keys written twice.</summary>
public sealed class ContentTextTests
{
    public sealed class Record
    {
        public string Name = "";
        public Inner Child = new();
    }

    public sealed class Inner
    {
        public int Size;
    }

    /// <summary>
    /// The UTF-8 byte-order mark, three bytes that may stand before the text.
    /// </summary>
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Columns count from 1 and leave out the byte-order mark: in the second case 15 characters
    /// precede 0xFF, hence 1:16. The third case is valid UTF-8, but its escape is half of a
    /// surrogate pair and makes no character. The last shows that keys differing only in case are
    /// the same field; the error stands at the second key and uses its spelling.
    /// </summary>
    public static TheoryData<byte[], string> BadTexts => new()
    {
        // A Latin-1 "é" (0xE9) in a file saved in the wrong encoding.
        { [.. "{\n  \"Name\": \"caf"u8, 0xE9, .. "\"\n}"u8], "t.json:2:15: the file is not valid UTF-8 text (byte 0xE9)" },
        { [.. Bom, .. "{ \"Name\": \"x\", "u8, 0xFF, .. " }"u8], "t.json:1:16: the file is not valid UTF-8 text (byte 0xFF)" },
        { "{ \"Name\": \"\\uD800\" }"u8.ToArray(), "t.json:1:11: Name: invalid text in a string" },
        { "{ \"Name\": \"a\",\n  \"Name\": \"b\" }"u8.ToArray(), "t.json:2:3: Name: the field is written twice: at 1:3 and at 2:3" },
        { "{ \"Child\": { \"Size\": 1, \"size\": 2 } }"u8.ToArray(), "t.json:1:25: Child.size: the field is written twice: at 1:14 and at 1:25" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void BadText_IsOneLocatedError_NotACrash(byte[] file, string expected)
    {
        var errors = new ContentErrors();

        var record = ContentLoader.Parse<Record>(file, "t.json", errors);

        Assert.Null(record);
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(expected, Assert.Single(errors).ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AByteOrderMark_IsAccepted_AndPositionsStillCountFromTheText()
    {
        var errors = new ContentErrors();

        var record = ContentLoader.Parse<Record>([.. Bom, .. Encoding.UTF8.GetBytes("{ \"Name\": \"café\", \"Child\": { \"Size\": 3 } }")], "t.json", errors);
        // Uses the same error collection as the valid parse above. The single error asserted below
        // therefore also proves that the valid text added none.
        ContentLoader.Parse<Record>([.. Bom, .. "{ \"Nam\": 1 }"u8], "t.json", errors);

        Assert.Equal(("café", 3), (record!.Name, record.Child.Size));
        // Column 3 is where the key starts in the text; counting the mark's three bytes would have
        // moved it.
        Assert.Equal("t.json:1:3: Nam: unknown field of Record", Assert.Single(errors).ToString());
    }
}
