/*
 * Checks rich text from markup to placed glyphs. RichText.Parse splits a string into visible text
 * and styled runs, which Describe prints compactly for comparison; TextLayout then breaks those
 * runs into lines and positions a glyph for each drawn character. The layout tests use fixed-width
 * font metrics, so expected positions can be worked out by hand. One test goes through a text
 * component and reads the glyphs from the draw list instead.
 */
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes each run as its text, followed by its style in brackets if it has one: c with RGBA in
    /// hex, s with the size, then b and i. Brackets in the source are plain text, so a run [3] of
    /// size 6 reads [3][s6].
    /// </summary>
    private static string Describe(RichText r)
    {
        var parts = new List<string>();
        var text = r.VisibleText;
        foreach (var run in r.Runs)
        {
            var s = text.Substring(run.Start, run.Length);
            var style = "";
            // Colour and size are null when no tag sets them, so a run that takes the component's
            // own colour differs from one explicitly given the same colour.
            if (run.Color is { } c) style += $"c{c.ToBytes().R:x2}{c.ToBytes().G:x2}{c.ToBytes().B:x2}{c.ToBytes().A:x2}";
            if (run.Size is { } z) style += $"s{z}";
            if (run.Bold) style += "b";
            if (run.Italic) style += "i";
            parts.Add(style.Length == 0 ? s : $"{s}[{style}]");
        }
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("AK-47  <size=26>30</size>/90", "AK-47  |30[s26]|/90")]
    [InlineData("\n <color=red>boom</color>", "\n |boom[cff0000ff]")]
    [InlineData("\n <color=#ffa500ff>slow</color>", "\n |slow[cffa500ff]")]
    [InlineData("Version: <color=grey>1.0</color>", "Version: |1.0[c808080ff]")]
    [InlineData("<size=6>[3]</size>Ann", "[3][s6]|Ann")]
    [InlineData("✓<size=10>2</size>", "✓|2[s10]")]
    [InlineData("<b>bold <i>both</i></b> plain", "bold [b]|both[bi]| plain")]
    [InlineData("<color=#00ff00>a<color=#0000ff>b</color>c</color>", "a[c00ff00ff]|b[c0000ffff]|c[c00ff00ff]")]
    [InlineData("+1,200\n<size=14>5,000 总计XP</size>", "+1,200\n|5,000 总计XP[s14]")]
    public void TagsStyleRunsAndDisappear(string source, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(source)));

    /// <summary>
    /// A rejected tag must stay in the visible text character for character and must not style what
    /// follows. That covers unknown names, a close without an opening, bad values and a tag cut off
    /// by the end of the string.
    /// </summary>
    [Theory]
    [InlineData("a < b > c")]
    [InlineData("<unknown>x</unknown>")]
    [InlineData("</size>stray close")]
    [InlineData("<color=notacolour>x</color>")]
    [InlineData("<size=-4>x")]
    [InlineData("unterminated <color=red")]
    public void WhatIsNotAValidTagIsShownAsTyped(string source)
    {
        var r = RichText.Parse(source);
        Assert.Equal(source, r.VisibleText);
        foreach (var run in r.Runs) Assert.True(run.Color == null && run.Size == null);
    }

    [Fact]
    public void TextTypedByUsersShowsTagsLiterally()
    {
        var r = RichText.Parse("<color=red>hi</color>", richText: false);
        Assert.Equal("<color=red>hi</color>", r.VisibleText);
        Assert.Equal(1, r.Runs.Length);
        Assert.Null(r.Runs[0].Color);
    }

    [Fact]
    public void TextComponentUsesTagColourOverItsOwn()
    {
        using var f = new UiFixture();
        var t = UiFactory.CreateText("Ammo", f.Root, UiFactory.Center, default, new(300, 40), "M4  <color=#ff0000>30</color>/90", 20,
            TextAnchor.MiddleLeft, Color.White);
        f.Step();
        var glyphs = f.Ui.CanvasDrawList.Glyphs;
        // The four spaces or tags around the digits yield no glyphs, which leaves seven; index 2
        // is therefore the 3 of 30.
        Assert.Equal("M430/90".Length, glyphs.Length);
        Assert.Equal(Color.White, glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0), glyphs[2].Color);
        Assert.Equal("M4  30/90", t.VisibleText);
    }
}

/// <summary>
/// Line breaking, truncation, alignment and baselines, tested on the layout alone without an
/// application or canvas.
/// </summary>
public class TextLayoutTests
{
    private static TextLayout Lay(string text, float width, float height = 1000, TextAnchor anchor = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow)
    {
        var layout = new TextLayout();
        layout.Run(RichText.Parse(text), 10f, new Rect(0, 0, width, height), anchor, wrap, vertical, 1f, MonospaceFontMetrics.Instance);
        return layout;
    }

    /// <summary>
    /// Rebuilds lines by grouping glyphs with exactly the same Y, sorted from the top down. This
    /// works only for text of a single size, because glyphs of different sizes on one line have
    /// different Y values.
    /// </summary>
    private static List<string> Lines(TextLayout l)
    {
        var lines = new SortedDictionary<float, string>();
        foreach (var g in l.Glyphs)
        {
            // For the first glyph of a line s is null, which string concatenation treats as empty.
            lines.TryGetValue(g.Y, out var s);
            lines[g.Y] = s + char.ConvertFromUtf32(g.Codepoint);
        }
        return lines.Values.ToList();
    }

    /// <summary>
    /// At width 50, "red team" takes 8 × 6 = 48 and fits, but the next word would need 78. A word
    /// too long for a line is split: five letters fill 30 exactly. Ann说 takes 18 + 10 = 28, so the
    /// next ideograph wraps.
    /// </summary>
    [Theory]
    // Monospace stand-in: Latin 6 units wide at size 10, ideographs 10.
    // Spaces are not drawn, so they do not show in the lines below.
    [InlineData("red team wins", 30, "red|team|wins")]
    [InlineData("red team wins", 50, "redteam|wins")]
    [InlineData("red team wins", 80, "redteamwins")]
    [InlineData("abcdefghij", 30, "abcde|fghij")]
    [InlineData("玩家加入了游戏", 30, "玩家加|入了游|戏")]
    [InlineData("Ann说你好", 30, "Ann说|你好")]
    [InlineData("one\ntwo", 1000, "one|two")]
    public void LinesBreakAtSpacesAndBetweenIdeographs(string text, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", Lines(Lay(text, width))));

    [Fact]
    public void NoWrapRunsPastTheSide()
    {
        var l = Lay("red team wins", 30, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal(1, l.LineCount);
        Assert.Equal(13 * 6, l.Width, 3);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFit()
    {
        // Only one letter fits across, which would make four lines. Each is 12 high, so two take
        // 24 of the 25 units and a third would need 36.
        var l = Lay("a b c d", 6, height: 25, vertical: VerticalWrapMode.Truncate);
        Assert.Equal(2, l.LineCount);
        Assert.Equal("ab", string.Concat(Lines(l)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 32, 44)]
    [InlineData(TextAnchor.LowerRight, 64, 88)]
    public void AlignmentPlacesTheBlock(TextAnchor anchor, float x, float y)
    {
        // The block is 36×12 in a 100×100 area, leaving 64 and 88 free: none of it goes before an
        // upper-left block, half before a centred one, and all of it before a lower-right one.
        var l = Lay("abcdef", 100, 100, anchor);
        Assert.Equal(x, l.Glyphs[0].X, 3);
        Assert.Equal(y, l.Glyphs[0].Y, 3);
    }

    [Fact]
    public void MixedSizesShareOneBaseline()
    {
        var layout = new TextLayout();
        layout.Run(RichText.Parse("M4 <size=26>30</size>"), 10f, new Rect(0, 0, 500, 100), TextAnchor.UpperLeft,
            HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f, MonospaceFontMetrics.Instance);
        var small = layout.Glyphs[0];
        var big = layout.Glyphs[2];
        var m = MonospaceFontMetrics.Instance;
        // Y is the top of a glyph, so adding the ascent for its size gives the baseline, which
        // must match although the tops differ.
        Assert.Equal(small.Y + m.Ascent(10), big.Y + m.Ascent(26), 3);
    }
}
