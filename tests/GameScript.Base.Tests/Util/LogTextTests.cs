/*
 * Checks that LogText.Safe turns any value into a single log line: control characters and line
 * separators are escaped, long values are cut with their full length noted, and clean ones are
 * returned untouched.
 */
using Game.BaseSystem;

namespace GameScript.Base.Tests.Util;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("u-10001", "u-10001")]
    [InlineData("阿明 (vip)", "阿明 (vip)")]
    [InlineData("u\nFORGED line", @"u\nFORGED line")]
    [InlineData("a\r\nb\tc", @"a\r\nb\tc")]
    [InlineData("nul\0bell\u0007del\u007Fnel\u0085", @"nul\u0000bell\u0007del\u007Fnel\u0085")]
    [InlineData("line\u2028para\u2029", @"line\u2028para\u2029")]
    [InlineData(null, "")]
    public void Control_characters_and_line_separators_are_escaped(string? value, string logged)
    {
        Assert.Equal(logged, LogText.Safe(value));
    }

    [Fact]
    public void Long_values_are_cut_with_their_length_and_a_character_is_never_split()
    {
        Assert.Equal(new string('x', LogText.MAX_LENGTH) + "…(2000000 chars)", LogText.Safe(new string('x', 2_000_000)));
        // The length in the note counts the source characters, 5 here, before any escaping.
        Assert.Equal("ab…(5 chars)", LogText.Safe("ab\ncd", 2));
        // "a" then a surrogate pair: a cut after two characters would keep half of the pair.
        Assert.Equal("a…(4 chars)", LogText.Safe("a😀b", 2));
        // The limit applies to source characters too: one line break is kept and becomes two
        // characters of output.
        Assert.Equal(@"\n…(2 chars)", LogText.Safe("\n\n", 1));
    }

    [Fact]
    public void A_value_that_needs_nothing_is_returned_as_it_is()
    {
        // Exactly MAX_LENGTH characters is still within the limit, so no copy is made.
        var value = new string('v', LogText.MAX_LENGTH);

        Assert.Same(value, LogText.Safe(value));
    }
}
