/*
 * Pins down how RemoteValues interprets configuration text: three flag rules, and whole and
 * decimal numbers with a fallback. Most tests call the parsers directly with a string; the last
 * one goes through FirebaseRemoteConfig with no component present, where keys read as empty text.
 */
using System.Globalization;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class RemoteValuesTests
{
    /// <summary>
    /// The first rule wants exactly "TRUE", the second ignores case, and the third rejects exactly
    /// "FALSE", so "false" still counts as on. Spaces are not trimmed, as " TRUE" shows.
    /// </summary>
    [Theory]
    // value, flag "TRUE", upper-cased flag, not-"FALSE" flag
    [InlineData("TRUE", true, true, true)]
    [InlineData("true", false, true, true)]
    [InlineData("True", false, true, true)]
    [InlineData("FALSE", false, false, false)]
    [InlineData("false", false, false, true)]
    [InlineData("", false, false, true)]
    [InlineData("abc", false, false, true)]
    [InlineData(" TRUE", false, false, true)]
    public void Flags_follow_their_rule(string value, bool flagTrue, bool flagUpper, bool notFalse)
    {
        Assert.Equal(flagTrue, RemoteValues.IsTrue(value));
        Assert.Equal(flagUpper, RemoteValues.IsTrueUpper(value));
        Assert.Equal(notFalse, RemoteValues.IsNotFalse(value));
    }

    /// <summary>
    /// Surrounding spaces are accepted, but thousands separators and fractions are not. 99999999999
    /// exceeds the int range and also gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("12", 7, 12)]
    [InlineData("-3", 7, -3)]
    [InlineData(" 42 ", 7, 42)]
    [InlineData("", 7, 7)]
    [InlineData("abc", 7, 7)]
    [InlineData("1.5", 7, 7)]
    [InlineData("1,000", 7, 7)]
    [InlineData("99999999999", 7, 7)]
    public void Whole_numbers_take_the_fallback_when_they_do_not_parse(string value, int fallback, int expected) =>
        Assert.Equal(expected, RemoteValues.ParseInt(value, fallback));

    /// <summary>
    /// "1,5" must give the fallback and not 15, so a comma is not skipped as a group separator.
    /// "1e999" is too large for a float and is refused like a written infinity.
    /// </summary>
    [Theory]
    [InlineData("1.5", 3f, 1.5f)]
    [InlineData("0.05", 3f, 0.05f)]
    [InlineData("2", 3f, 2f)]
    [InlineData("1e2", 3f, 100f)]
    [InlineData("", 3f, 3f)]
    [InlineData("abc", 3f, 3f)]
    [InlineData("1,5", 3f, 3f)]
    [InlineData("NaN", 3f, 3f)]
    [InlineData("Infinity", 3f, 3f)]
    [InlineData("-Infinity", 3f, 3f)]
    [InlineData("1e999", 3f, 3f)]
    public void Decimals_take_the_fallback_when_they_do_not_parse_or_are_not_finite(string value, float fallback, float expected) =>
        Assert.Equal(expected, RemoteValues.ParseFloat(value, fallback));

    [Fact]
    public void Decimals_read_the_same_on_a_German_desktop()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so a culture-dependent parser would accept "0,5" here.
            // The finally block restores the culture for later code on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(0.5f, RemoteValues.ParseFloat("0.5", 9f));
            Assert.Equal(9f, RemoteValues.ParseFloat("0,5", 9f));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Before_any_delivery_every_key_reads_empty_and_readers_use_their_fallbacks()
    {
        using var f = new ServicesFixture();
        Assert.Null(FirebaseRemoteConfig.instance);
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("SHOW_GEMS"));
        Assert.False(RemoteValues.FlagTrue("SHOW_GEMS"));
        // Empty text is not "FALSE", so this kind of flag is on by default while FlagTrue is off.
        Assert.True(RemoteValues.FlagNotFalse("SHOW_RATE_US"));
        Assert.Equal(20, RemoteValues.Int("RATE_US_INTERVAL", 20));
        Assert.Equal(0.5f, RemoteValues.Float("GEMS_PERCENTAGE_TO_SHOW", 0.5f));
    }
}
