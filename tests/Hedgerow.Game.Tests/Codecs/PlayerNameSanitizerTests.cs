/*
 * Checks PlayerNameSanitizer.Sanitize, which takes a raw name and a fallback and returns a name
 * fit to be shown and packed into separated text. Expected results show that unwanted characters
 * are deleted rather than replaced, that blanks at the ends go, and that the fallback is used once
 * nothing is left.
 */
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Codecs;

public class PlayerNameSanitizerTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("A*n,n:a~b", "Annab")]
    [InlineData("<color=red>Evil</color>", "color=redEvil/color")]
    [InlineData("two\nlines\r\n", "twolines")]
    [InlineData("tab\there\u0007bell", "tabherebell")]
    [InlineData("line\u2028sep\u2029par", "lineseppar")]
    [InlineData("abc\u202Edcba", "abcdcba")]
    [InlineData("  padded  ", "padded")]
    [InlineData("老兵 Zoë", "老兵 Zoë")]
    public void Removes_separators_brackets_breaks_and_controls(string name, string expected)
    {
        Assert.Equal(expected, PlayerNameSanitizer.Sanitize(name, "Player1"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("***")]
    [InlineData(" \n ")]
    public void A_name_left_empty_falls_back(string? name)
    {
        Assert.Equal("Player1", PlayerNameSanitizer.Sanitize(name, "Player1"));
    }

    [Fact]
    public void Long_names_are_capped_without_splitting_a_character()
    {
        Assert.Equal(new string('a', 24), PlayerNameSanitizer.Sanitize(new string('a', 40), "x"));

        // The emoji takes two chars, at indexes 23 and 24, so a plain cut at 24 would keep half of
        // it. The result must stop at 23 instead.
        string emoji = new string('a', 23) + "😀" + "bbb";
        string capped = PlayerNameSanitizer.Sanitize(emoji, "x");
        Assert.Equal(new string('a', 23), capped);
    }

    [Fact]
    public void A_clean_name_is_returned_as_it_is()
    {
        const string name = "Sergeant_Bob";
        // Same compares references, so building an equal new string would fail here.
        Assert.Same(name, PlayerNameSanitizer.Sanitize(name, "x"));
    }

    [Fact]
    public void A_lone_surrogate_is_removed()
    {
        Assert.Equal("ab", PlayerNameSanitizer.Sanitize("a\uD800b", "x"));
    }
}
