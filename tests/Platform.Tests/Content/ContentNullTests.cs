/*
 * Checks how the content loader treats an explicit null in JSON: a field declared as nullable
 * takes it, any other field makes the whole record fail. The errors go into a collection passed by
 * the caller, and a failed parse returns null instead of a half-filled record.
 */
using Stoneleaf.Platform.Content;

namespace Stoneleaf.Platform.Tests.Content;

public sealed class ContentNullTests
{
    /// <summary>
    /// Name and Note have the same runtime type, as do Numbers and Optional. Only the nullable
    /// annotation tells them apart, so changing a question mark here changes what the loader
    /// accepts.
    /// </summary>
    public sealed class Record
    {
        public List<int> Numbers = [];
        public Inner Child = new();
        public string Name = "";
        public string? Note;
        public List<int>? Optional;
        public int? Count;
    }

    public sealed class Inner
    {
        public float Size;
    }

    /// <summary>
    /// The position is the line and the column of the null itself, counted from 1. In the first
    /// case the key fills columns 3 to 11, the colon is in 12, and null starts in 14.
    /// </summary>
    [Theory]
    [InlineData("""{ "Numbers": null }""", "t.json:1:14: Numbers: expected a list, got null")]
    [InlineData("""{ "Child": null }""", "t.json:1:12: Child: expected an object, got null")]
    [InlineData("""{ "Name": null }""", "t.json:1:11: Name: expected a string, got null")]
    public void NullInAFieldThatNeedsAValue_RejectsTheRecord_WithOneLine(string json, string expected)
    {
        var errors = new ContentErrors();

        var record = ContentLoader.Parse<Record>(json, "t.json", errors);

        Assert.Null(record);
        Assert.Equal([expected], errors.Select(e => e.ToString()));
    }

    [Fact]
    public void NullInNullableFields_IsAccepted()
    {
        var errors = new ContentErrors();

        var record = ContentLoader.Parse<Record>("""{ "Note": null, "Optional": null, "Count": null }""", "t.json", errors);

        Assert.Empty(errors);
        Assert.NotNull(record);
        Assert.Null(record.Note);
        Assert.Null(record.Optional);
        Assert.Null(record.Count);
    }
}
