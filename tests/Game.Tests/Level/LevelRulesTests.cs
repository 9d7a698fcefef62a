/*
 * Feeds small JSON levels to LevelLoader.Parse and checks both the level it returns and the
 * ContentErrors it was given to fill. The texts are put together from a few shared fragments, so
 * that a case mostly spells out only the part it is about. Rejected holds values past a limit with
 * the start of the expected message, and Accepted holds values at or just inside it, so a changed
 * limit usually means editing both. The last theory puts a bad segment in front of good ones and
 * demands exactly one error.
 */
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Tests.Level;

/// <summary>Each rule of the level check, tried with a value just past its limit and with the limit itself.</summary>
public sealed class LevelRulesTests
{
    /// <summary>
    /// One straight of 60, so distances along the path run from 0 to 60. That is why the gate case
    /// at 70 is past the end and the one at -0.5 before the start.
    /// </summary>
    private const string Road = "\"road\": [{ \"straight\": 60 }]";
    private const string Finish = "\"finish\": { \"pads\": [1, 2] }";
    /// <summary>
    /// The fragment includes its property name, so a case can leave out a whole side or write its
    /// own "right" in place of the shared one.
    /// </summary>
    private const string Left = "\"left\": { \"percent\": 30, \"toilet\": \"Toilet\" }";
    private const string Right = "\"right\": { \"percent\": 60, \"toilet\": \"Toilet\" }";

    /// <summary>
    /// Each row is a level text and the text that must follow a space in one of its errors. Rows
    /// ending in ": " pin only the field's path and leave the wording free. The longer ones pin the
    /// wording too; for an absent value the path names the parent, as gates[0] does when "at" is
    /// missing. In these strings a doubled brace yields one brace, while {Road} inserts the
    /// fragment.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        // A gate pair without a distance, or off the path (before its start, past its end).
        { $"{{ {Road}, {Finish}, \"gates\": [{{ {Left}, {Right} }}] }}", "gates[0]: expected a distance" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": -0.5, {Left}, {Right} }}] }}", "gates[0].at: " },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 70, {Left}, {Right} }}] }}", "gates[0].at: " },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, \"toiletAhead\": 0, {Left}, {Right} }}] }}", "gates[0].toiletAhead: " },
        // The right gate is checked like the left one.
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, {Left} }}] }}", "gates[0]: expected the right gate" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, {Left}, \"right\": {{ \"percent\": -1, \"toilet\": \"Toilet\" }} }}] }}", "gates[0].right.percent: " },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, {Left}, \"right\": {{ \"toilet\": \"Toilet\" }} }}] }}", "gates[0].right: expected a percentage" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, {Left}, \"right\": {{ \"percent\": 5 }} }}] }}", "gates[0].right: expected a toilet" },
        { $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 10, {Left}, \"right\": {{ \"percent\": 5, \"toilet\": \"Bucket\" }} }}] }}", "gates[0].right.toilet: " },
        // Road segments, every one of them.
        { $"{{ \"road\": [{{ \"straight\": 0 }}], {Finish} }}", "road[0].straight: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"straight\": -0.5 }}], {Finish} }}", "road[1].straight: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": 0 }}], {Finish} }}", "road[1].turn: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": 180.5 }}], {Finish} }}", "road[1].turn: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": -180.5 }}], {Finish} }}", "road[1].turn: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": 45, \"radius\": 0 }}], {Finish} }}", "road[1].radius: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": 45, \"radius\": -3 }}], {Finish} }}", "road[1].radius: " },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"points\": [] }}], {Finish} }}", "road[1].points: " },
        { $"{{ \"width\": 0.99, {Road}, {Finish} }}", "width: " },
        { $"{{ \"road\": [{{ \"points\": [{{ \"x\": 1, \"y\": 0, \"z\": 2 }}, {{ \"x\": 1, \"y\": 0, \"z\": 2 }}] }}], {Finish} }}", "road: expected at least two different path points" },
        { $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"points\": [{{ \"x\": 0, \"y\": 0, \"z\": 20 }}] }}], {Finish} }}", "road: expected at least two different path points" },
        { $"{{ \"road\": [null], {Finish} }}", "road[0]: " },
        { $"{{ {Road}, {Finish}, \"drinks\": [null] }}", "drinks[0]: " },
        { $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": 10, \"template\": \"Soda\" }}] }}", "drinks[0]: expected a percentage" },
        { $"{{ {Road}, {Finish}, \"gates\": [null] }}", "gates[0]: " },
        // The finish.
        { $"{{ {Road}, \"finish\": {{ \"pads\": [] }} }}", "finish: expected at least one finish pad" },
        { $"{{ {Road}, \"finish\": {{ }} }}", "finish: expected at least one finish pad" },
        { $"{{ {Road}, \"finish\": {{ \"pads\": [1], \"padLength\": 0 }} }}", "finish.padLength: " },
        { $"{{ {Road}, \"finish\": {{ \"pads\": [1], \"padLength\": -2 }} }}", "finish.padLength: " },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void AValuePastItsLimit_IsRejected_AtItsField(string json, string expected)
    {
        // Not passed to the loader, only kept alive until the case ends, and disposed even when an
        // assertion throws.
        using var engine = new Engine();
        var errors = new ContentErrors();

        var level = LevelLoader.Parse(json, "level.json", errors);

        // An error anywhere must cost the whole level: the result is null, not a partly read
        // level.
        Assert.Null(level);
        Assert.NotEmpty(errors);
        // The added space ties the match to the start of the path: "width: " is not satisfied by
        // "road[0].width: ", where a dot comes before the word. Other errors beside the expected
        // one are allowed here.
        Assert.Contains(errors, e => e.ToString().Contains(" " + expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counterparts of Rejected: a turn of 180.5 fails and 180 passes, a width of 0.99 fails and 1
    /// passes. Where 0 itself is excluded, as for turn and padLength, the row takes a small value
    /// such as 1 or 0.5 instead.
    /// </summary>
    public static TheoryData<string> Accepted => new()
    {
        $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": 180 }}, {{ \"straight\": 20 }}], {Finish} }}",
        $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": -180 }}, {{ \"straight\": 20 }}], {Finish} }}",
        $"{{ \"road\": [{{ \"straight\": 20 }}, {{ \"turn\": 1 }}, {{ \"straight\": 20 }}], {Finish} }}",
        $"{{ \"width\": 1, \"road\": [{{ \"straight\": 30, \"width\": 1 }}], {Finish} }}",
        $"{{ {Road}, \"finish\": {{ \"pads\": [1], \"padLength\": 0.5 }} }}",
        $"{{ {Road}, {Finish}, \"gates\": [{{ \"at\": 0, \"left\": {{ \"percent\": 0, \"toilet\": \"Toilet\" }}, \"right\": {{ \"percent\": 0, \"toilet\": \"Toilet\" }} }}] }}",
        $"{{ {Road}, {Finish}, \"drinks\": [{{ \"at\": 0, \"template\": \"Soda\", \"percent\": 0 }}] }}",
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AValueAtItsLimit_IsAccepted(string json)
    {
        using var engine = new Engine();
        var errors = new ContentErrors();

        var level = LevelLoader.Parse(json, "level.json", errors);

        // Checked before the null test, and as text, so that a failing case prints the messages
        // and not just a missing level.
        Assert.Empty(errors.Select(e => e.ToString()));
        Assert.NotNull(level);
    }

    /// <summary>
    /// The expected path is the segment itself, road[0], where no single field is to blame: both
    /// straight and turn are given, or neither is.
    /// </summary>
    [Theory]
    [InlineData("{ \"turn\": 0 }", "road[0].turn")]
    [InlineData("{ \"straight\": -5 }", "road[0].straight")]
    [InlineData("{ \"points\": [{ \"x\": 0, \"y\": 0, \"z\": 0 }] }", "road[0].points")]
    [InlineData("{ \"turn\": 45, \"radius\": 0 }", "road[0].radius")]
    [InlineData("{ \"straight\": 5, \"width\": 0.5 }", "road[0].width")]
    [InlineData("{ \"straight\": 5, \"turn\": 5 }", "road[0]")]
    [InlineData("{ }", "road[0]")]
    public void ABadSegmentBeforeAGoodOne_IsTheOnlyProblem_TheRoadIsNotLaidOut(string bad, string field)
    {
        using var engine = new Engine();
        var errors = new ContentErrors();
        // Laid out regardless, the bad segment would give a road with a repeated point, a backwards road or nonsense,
        // and the file would get further errors that are not the designer's.
        var json = $"{{ \"road\": [{bad}, {{ \"straight\": 10 }}, {{ \"straight\": 8 }}], {Finish}, \"drinks\": [{{ \"at\": 30, \"template\": \"Soda\", \"percent\": 5 }}] }}";

        // The drink at 30 lies past the two good straights, which give only 10 + 8 = 18. A road
        // laid out in spite of the bad segment could therefore add an error about the drink.
        var level = LevelLoader.Parse(json, "level.json", errors);

        Assert.Null(level);
        // Single fails on any follow-up error, and the path is compared whole, so an error on a
        // parent or a neighbouring segment does not pass.
        var error = Assert.Single(errors);
        Assert.Equal(field, error.Path);
    }
}
