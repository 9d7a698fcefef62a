/*
 * Checks the stored form of values and how odd entries are read back: dates as one decimal number,
 * records as JSON, booleans as integers, colours as hex text. Every test builds its own engine,
 * and the static Prefs calls work on that engine's store too. TestData opens the protected reads
 * and writes of its base class, so a test can write through the manager and look at engine.Store,
 * or put raw text in the store and read it through the manager. Tests that count errors use
 * TestEngine, because its Log collects them.
 */
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Data;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Framework.Tests.Data;

public sealed class DataManagerTests
{
    public sealed class Record
    {
        /// <summary>
        /// A public field beside a property, so the round trip shows that the JSON covers both
        /// kinds of member.
        /// </summary>
        public int Count;
        public string Name { get; set; } = "";
    }

    /// <summary>A data manager that binds one date-time and exposes the protected reads and writes.</summary>
    public sealed class TestData : DataManager<TestData>
    {
        public readonly ObservableValue<DateTime> LastSeen = new();

        protected override Task ManagerInitialization()
        {
            // The key is the same one the failing-binding test fills with bad text; renaming it
            // here alone would leave that test with nothing to fail on.
            BindDateTimeRP(LastSeen, "LastSeen", DateTime.MinValue, false);
            return Task.CompletedTask;
        }

        public DateTime ReadDate(string key, DateTime fallback) => GetDateTimeFromPrefs(key, fallback);

        public void WriteDate(string key, DateTime value) => SetDateTimeToPrefs(key, value);

        public Record ReadRecord(string key, Record fallback) => GetSerializedFromPrefs(key, fallback);

        public void WriteRecord(string key, Record value) => SetSerializableToPrefs(key, value);

        public bool ReadBool(string key, bool fallback) => GetBoolFromPrefs(key, fallback);
    }

    /// <summary>
    /// Covers the three kinds, both ends of the range and a value with 4567 ticks below its last
    /// millisecond, which a form that keeps whole milliseconds would lose.
    /// </summary>
    public static TheoryData<DateTime> Dates => new()
    {
        new DateTime(2024, 2, 29, 23, 59, 58, 123, DateTimeKind.Utc).AddTicks(4567),
        new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Unspecified),
        new DateTime(2030, 6, 1, 12, 30, 0, DateTimeKind.Local),
        DateTime.MaxValue,
        DateTime.MinValue,
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void DateTime_RoundTripsWithItsKindThroughOneDecimalNumber(DateTime value)
    {
        using var engine = new Engine();
        var data = new SceneObject("Data").AddComponent<TestData>();
        data.WriteDate("When", value);

        var text = engine.Store.GetString("When");
        // The stored text must parse as a single long; the text itself is passed as the message,
        // so a failure shows what was written.
        Assert.True(long.TryParse(text, out _), text);
        var back = data.ReadDate("When", default);
        // DateTime equality ignores Kind, so the kinds are compared separately; without that, a
        // Utc value read back as Local would pass.
        Assert.Equal((value, value.Kind), (back, back.Kind));
    }

    [Fact]
    public void DateTime_AbsentOrMinusOne_GivesTheFallback()
    {
        using var engine = new Engine();
        var data = new SceneObject("Data").AddComponent<TestData>();
        var fallback = new DateTime(2001, 1, 1);
        Assert.Equal(fallback, data.ReadDate("Nothing", fallback));
        // "-1" is a well-formed number, yet the read treats it like a missing key and returns the
        // fallback.
        engine.Store.SetString("Unset", "-1");
        Assert.Equal(fallback, data.ReadDate("Unset", fallback));
    }

    [Fact]
    public void DateTime_StoredTextThatIsNotANumber_FailsTheBindingIntoTheLogOnly()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        // Stored before the component is added, so the bad text is already there when the
        // manager's initialisation binds LastSeen.
        engine.Store.SetString("LastSeen", "yesterday");

        var data = new SceneObject("Data").AddComponent<TestData>();
        engine.RunFrame(1 / 60.0);

        var error = Assert.Single(sink.Errors);
        Assert.Contains("FormatException", error, StringComparison.Ordinal);
        Assert.Contains("\"LastSeen\"", error, StringComparison.Ordinal);
        // The failed binding ends the initialisation, and the manager cannot be resolved
        // afterwards; the stored text is left as it was, not replaced by the default.
        Assert.Null(Managers.Resolve<TestData>());
        Assert.Equal("yesterday", engine.Store.GetString("LastSeen"));
        // A direct read of the same key lets the exception reach the caller; it is the
        // initialisation that turns it into a log entry.
        Assert.Throws<FormatException>(() => data.ReadDate("LastSeen", default));
    }

    /// <summary>
    /// A null row leaves the key absent. Empty text, broken JSON and the JSON literal null each
    /// give the fallback, whose Count is 5.
    /// </summary>
    [Theory]
    [InlineData(null, 5, "fallback")]
    [InlineData("{\"Count\":3,\"Name\":\"x\"}", 3, "x")]
    [InlineData("", 5, "fallback")]
    [InlineData("not json", 5, "fallback")]
    [InlineData("null", 5, "fallback")]
    public void Record_ReadsJsonAndReportsUnreadableText(string? stored, int count, string name)
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        var data = new SceneObject("Data").AddComponent<TestData>();
        if (stored is not null)
        {
            engine.Store.SetString("Rec", stored);
        }

        var record = data.ReadRecord("Rec", new Record { Count = 5, Name = "fallback" });

        Assert.Equal((count, name), (record.Count, record.Name));
        // Works because the one readable row holds 3: a count of 5 with stored text means the
        // fallback was used. A new readable row with Count 5 would be wrongly expected to log an
        // error.
        var unreadable = stored is not null && count == 5;
        Assert.Equal(
            unreadable ? ["[DataManager]: couldn't get correct data for serializable from key \"Rec\""] : [],
            sink.Errors.ToArray());
    }

    [Fact]
    public void Record_WrittenFieldsAndPropertiesReadBack()
    {
        using var engine = new Engine();
        var data = new SceneObject("Data").AddComponent<TestData>();
        data.WriteRecord("Rec", new Record { Count = 9, Name = "nine" });
        var back = data.ReadRecord("Rec", new Record());
        Assert.Equal((9, "nine"), (back.Count, back.Name));
    }

    /// <summary>
    /// The same integer is read by two rules. For 2 the manager gives true, as it is not zero,
    /// while Prefs gives false, as it is not 1; -1 splits them the same way. They agree on 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(-1, true, false)]
    public void Bools_DataManagerReadsNotZero_PrefsReadsEqualToOne(int stored, bool dataManager, bool prefs)
    {
        using var engine = new Engine();
        var data = new SceneObject("Data").AddComponent<TestData>();
        engine.Store.SetInt("Flag", stored);
        Assert.Equal(dataManager, data.ReadBool("Flag", false));
        Assert.Equal(prefs, Prefs.GetBool("Flag", false));
    }

    /// <summary>
    /// The first toggle of a missing key stores the default itself, not its opposite; the second
    /// call finds an entry and flips it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Prefs_ToggleOnAnAbsentKeyStoresAndReturnsTheDefault(bool deflt)
    {
        using var engine = new Engine();
        Assert.Equal(deflt, Prefs.ToggleBool("T", deflt));
        // The fallback 7 is neither 0 nor 1, so a toggle that returned the default without storing
        // it would fail here.
        Assert.Equal(deflt ? 1 : 0, engine.Store.GetInt("T", 7));
        Assert.Equal(!deflt, Prefs.ToggleBool("T", deflt));
        Assert.True(Prefs.GetBool("Absent", true));
    }

    [Fact]
    public void Prefs_ColorsAreStoredAsUpperCaseRgbaHex()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        // The channels scale to 255: 1 gives FF, 0.5 gives 127.5, rounded up to 128 or 80, 0 gives
        // 00, and 0.2 gives 51 or 33.
        Prefs.SetColor("C", new Color(1f, 0.5f, 0f, 0.2f));
        Assert.Equal("#FF800033", engine.Store.GetString("C"));
        Assert.Equal("#FF800033", Prefs.GetColor("C", Color.White).ToHex());
        Assert.Equal(Color.Red, Prefs.GetColor("Absent", Color.Red));

        engine.Store.SetString("Bad", "purple-ish");
        Assert.Equal(Color.Blue, Prefs.GetColor("Bad", Color.Blue));
        // One error for the whole test: the unreadable text is reported, while the read of the
        // absent key above gives its default silently.
        Assert.Single(sink.Errors);
    }
}
