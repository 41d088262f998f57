/*
 * Runs one table of named cases against the memory store and the SQLite store, so that game code
 * can rely on both behaving alike. A case is an arrange step that writes and a check step that
 * only reads. The theory combines store names with case names, and the test looks the case up
 * again by its name. On "sqlite-reopened" the check runs twice, before closing and on a second
 * open, so a check must not change the store. Log lines are captured throughout, because a SQLite
 * run must also finish without a warning.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;

namespace Wrekko.Tests.Prefs;

/// <summary>
/// The same cases on every store. "sqlite-reopened" closes the file after the arrange step (no save call exists) and
/// checks again on a fresh open, so each case is also a round trip through the file.
/// </summary>
public sealed class PreferencesBehaviourTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Both steps take the store as a parameter and keep no state of their own, which lets the
    /// static table be shared by the test runs.
    /// </summary>
    private sealed record Case(Action<IPreferencesStore> Arrange, Action<IPreferencesStore> Check);

    /// <summary>
    /// Used as both key and value. It comes back whole only if the store hands text to SQLite as
    /// data and does not splice it into a statement.
    /// </summary>
    private const string Weird = "'; DROP TABLE prefs; --";
    /// <summary>
    /// One repeat is 10 UTF-16 units (7 ASCII, 1 for the accented letter, 2 for the emoji), so the
    /// string is 50,000 units long, with multi-byte characters throughout.
    /// </summary>
    private static readonly string Long = string.Concat(Enumerable.Repeat("wrekko-\u00e9\U0001F697", 5000));

    /// <summary>
    /// Keyed by name because the theory passes plain strings, which xUnit can list as separate
    /// tests; the delegates could not be shown that way.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["missing keys read the caller's default"] = new(
            s => s.SetInt("other", 1),
            s =>
            {
                // The arrange step sets an unrelated key, so these reads miss in a store that is
                // not empty.
                Assert.False(s.HasKey("coins"));
                Assert.Equal(0, s.GetInt("coins"));
                Assert.Equal(7, s.GetInt("coins", 7));
                Assert.Equal(0f, s.GetFloat("volume"));
                Assert.Equal(0.5f, s.GetFloat("volume", 0.5f));
                Assert.Equal("", s.GetString("name"));
                Assert.Equal("dummy", s.GetString("name", "dummy"));
            }),
        ["a key of another kind reads as the default"] = new(
            s => { s.SetInt("i", 5); s.SetFloat("f", 2.5f); s.SetString("s", "12"); },
            s =>
            {
                Assert.True(s.HasKey("i"));
                Assert.Equal(5, s.GetInt("i"));
                // The getters do not convert between kinds: the int 5 is not read as 5f, and the
                // text "12" below is not parsed as 12. A mismatch returns the caller's default
                // although the key exists.
                Assert.Equal(-1f, s.GetFloat("i", -1f));
                Assert.Equal("d", s.GetString("i", "d"));
                Assert.Equal(2.5f, s.GetFloat("f"));
                Assert.Equal(9, s.GetInt("f", 9));
                Assert.Equal("12", s.GetString("s"));
                Assert.Equal(9, s.GetInt("s", 9));
                Assert.Equal(9f, s.GetFloat("s", 9f));
            }),
        ["a set replaces the value and the kind"] = new(
            s =>
            {
                s.SetInt("a", 1); s.SetInt("a", 2);
                s.SetInt("b", 3); s.SetString("b", "three");
                s.SetString("c", "x"); s.SetFloat("c", 1.25f);
                // The last set repeats the same value and kind, so a store that skips unchanged
                // writes must still end with the int 4 and not the earlier float.
                s.SetFloat("d", 1f); s.SetInt("d", 4); s.SetInt("d", 4);
            },
            s =>
            {
                Assert.Equal(2, s.GetInt("a"));
                Assert.Equal("three", s.GetString("b"));
                Assert.Equal(-1, s.GetInt("b", -1));
                Assert.Equal(1.25f, s.GetFloat("c"));
                Assert.Equal("none", s.GetString("c", "none"));
                Assert.Equal(4, s.GetInt("d"));
                Assert.Equal(-1f, s.GetFloat("d", -1f));
            }),
        ["delete removes one key only"] = new(
            s =>
            {
                s.SetInt("keep", 1); s.SetInt("gone", 2); s.SetString("gone2", "x");
                // Deleting a key that was never set must be a quiet no-op.
                s.DeleteKey("gone"); s.DeleteKey("gone2"); s.DeleteKey("never-set");
            },
            s =>
            {
                Assert.True(s.HasKey("keep"));
                Assert.Equal(1, s.GetInt("keep"));
                Assert.False(s.HasKey("gone"));
                Assert.Equal(-1, s.GetInt("gone", -1));
                Assert.False(s.HasKey("gone2"));
                Assert.False(s.HasKey("never-set"));
            }),
        ["a deleted key can be set again"] = new(
            s => { s.SetInt("k", 1); s.DeleteKey("k"); s.SetInt("k", 1); },
            s => Assert.Equal(1, s.GetInt("k"))),
        ["delete all clears everything and the store still works"] = new(
            s =>
            {
                for (int i = 0; i < 50; i++) s.SetInt("k" + i, i);
                s.SetString("name", "x");
                s.DeleteAll();
                // Written after the clear, so it shows that the clear did not take later sets with
                // it.
                s.SetInt("after", 3);
            },
            s =>
            {
                Assert.False(s.HasKey("k0"));
                Assert.False(s.HasKey("k49"));
                Assert.False(s.HasKey("name"));
                Assert.Equal(3, s.GetInt("after"));
            }),
        ["unicode keys and values round-trip; keys are case-sensitive"] = new(
            s =>
            {
                s.SetString("ключ", "значение");
                s.SetString("🎮", "🚗💥🏁");
                s.SetString("日本語", "クラッシュ");
                s.SetString("rtl", "שלום عربى");
                // This and the next value look the same on screen but differ in code points;
                // storing them must not normalise one into the other.
                s.SetString("combining", "e\u0301");
                s.SetString("precomposed", "\u00e9");
                // Treating the text as a NUL-terminated string would cut it down to "a".
                s.SetString("nul", "a\0b");
                s.SetString("empty", "");
                s.SetString("long", Long);
                s.SetInt("Coins", 1);
                s.SetInt("coins", 2);
                s.SetString(Weird, Weird);
                // The empty string is a key like any other.
                s.SetString("", "empty key");
                // Null is stored as an empty string: the check passes "default" and expects "", so
                // the key counts as set.
                s.SetString("null value", null!);
            },
            s =>
            {
                Assert.Equal("значение", s.GetString("ключ"));
                Assert.Equal("🚗💥🏁", s.GetString("🎮"));
                Assert.Equal("クラッシュ", s.GetString("日本語"));
                Assert.Equal("שלום عربى", s.GetString("rtl"));
                Assert.Equal("e\u0301", s.GetString("combining"));
                Assert.Equal("\u00e9", s.GetString("precomposed"));
                Assert.Equal("a\0b", s.GetString("nul"));
                Assert.True(s.HasKey("empty"));
                // A default other than "" tells a stored empty string from a missing key.
                Assert.Equal("", s.GetString("empty", "default"));
                Assert.Equal(Long, s.GetString("long"));
                Assert.Equal(1, s.GetInt("Coins"));
                Assert.Equal(2, s.GetInt("coins"));
                Assert.Equal(Weird, s.GetString(Weird));
                Assert.Equal("empty key", s.GetString(""));
                Assert.Equal("", s.GetString("null value", "default"));
            }),
        ["extreme ints and floats round-trip bit for bit"] = new(
            s =>
            {
                s.SetInt("min", int.MinValue);
                s.SetInt("max", int.MaxValue);
                s.SetInt("zero", 0);
                s.SetFloat("fmax", float.MaxValue);
                s.SetFloat("fmin", float.MinValue);
                s.SetFloat("eps", float.Epsilon);
                s.SetFloat("tenth", 0.1f);
                s.SetFloat("inf", float.PositiveInfinity);
                s.SetFloat("ninf", float.NegativeInfinity);
                s.SetFloat("nan", float.NaN);
                // A NaN with extra bits set, which survives only if the store keeps the exact bit
                // pattern.
                s.SetFloat("payload", BitConverter.Int32BitsToSingle(0x7FC0_1234));
                // +0 then -0 compare equal as floats; the second set must still land.
                s.SetFloat("negzero", 0f);
                s.SetFloat("negzero", -0f);
            },
            s =>
            {
                Assert.Equal(int.MinValue, s.GetInt("min"));
                Assert.Equal(int.MaxValue, s.GetInt("max"));
                // The default of 5 tells a stored zero from a missing key.
                Assert.Equal(0, s.GetInt("zero", 5));
                AssertBits(float.MaxValue, s.GetFloat("fmax"));
                AssertBits(float.MinValue, s.GetFloat("fmin"));
                AssertBits(float.Epsilon, s.GetFloat("eps"));
                AssertBits(0.1f, s.GetFloat("tenth"));
                AssertBits(float.PositiveInfinity, s.GetFloat("inf"));
                AssertBits(float.NegativeInfinity, s.GetFloat("ninf"));
                AssertBits(float.NaN, s.GetFloat("nan", 1f));
                AssertBits(BitConverter.Int32BitsToSingle(0x7FC0_1234), s.GetFloat("payload"));
                AssertBits(-0f, s.GetFloat("negzero", 1f));
            }),
    };

    /// <summary>
    /// Crosses three store modes with the case names; eight cases give 24 rows. A new entry in the
    /// table is picked up here without further changes.
    /// </summary>
    public static TheoryData<string, string> StoresAndCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "memory", "sqlite", "sqlite-reopened" })
            foreach (var name in Cases.Keys)
                data.Add(store, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(StoresAndCases))]
    public void Behaves_the_same_on_every_store(string store, string caseName)
    {
        var c = Cases[caseName];
        if (store == "memory")
        {
            // The memory store has no file and no status, so the run ends here and skips the
            // checks below.
            var memory = new MemoryPreferences();
            c.Arrange(memory);
            c.Check(memory);
            return;
        }

        // The block closes the first store before the second opens; with both open, the second
        // would report the file as in use elsewhere.
        using (var first = SqlitePreferences.OpenOrRecover(_folder.Path))
        {
            Assert.Equal(PreferencesStatus.Opened, first.Status);
            c.Arrange(first);
            c.Check(first);
        }
        if (store == "sqlite-reopened")
        {
            using var second = SqlitePreferences.OpenOrRecover(_folder.Path);
            Assert.Equal(PreferencesStatus.Opened, second.Status);
            // Arrange is not repeated, so what this check finds can only have come from the file.
            c.Check(second);
        }
        // Catches a store that returns the right values but had to recover or skip something on
        // the way.
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Compares bit patterns because float equality is too lenient here: Assert.Equal takes 0f and
    /// -0f as equal, and one NaN as equal to another with different bits.
    /// </summary>
    private static void AssertBits(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    /// <summary>
    /// The log sink is static, so it must be put back or later tests would write into this
    /// instance's list.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}
