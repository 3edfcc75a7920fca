/*
 * Pins down the plain calculations behind the menu: what a settings step means, how match options
 * wrap, and which labels and loading frames are shown. The rules are static functions from values
 * to values, so the tests need no application and can run in any order.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

public class MenuRulesTests
{
    /// <summary>
    /// The amounts are a table and not a rising scale: 4 has the longest shadow value, 100, yet
    /// turns filtering off and returns the bias to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, TextureFiltering.Disabled, 0.5f)]
    [InlineData(1, 0.5f, TextureFiltering.PerTexture, 1f)]
    [InlineData(2, 60f, TextureFiltering.PerTexture, 1.5f)]
    [InlineData(3, 90f, TextureFiltering.Forced, 1.5f)]
    [InlineData(4, 100f, TextureFiltering.Disabled, 0.5f)]
    public void Graphics_amounts_give_shadows_filtering_and_detail_bias(int amount, float shadows, TextureFiltering filtering, float bias) =>
        Assert.Equal(new GraphicsQuality(shadows, filtering, bias), MenuSettingsRules.QualityFor(amount));

    /// <summary>
    /// The switch comes strictly above 1000, so 1000 still reads in megabytes while 1001 already
    /// reads 1GB.
    /// </summary>
    [Theory]
    [InlineData(1000, "1000MB")]
    [InlineData(1001, "1GB")]
    [InlineData(16384, "16GB")]
    public void Memory_is_given_in_megabytes_up_to_1000_and_whole_gigabytes_above(int megabytes, string text) =>
        Assert.Equal(text, MenuSettingsRules.MemoryText(megabytes));

    /// <summary>
    /// The result is 20 times the natural logarithm of percent/100, with percent held between 1 and
    /// 100 first. So 50 gives 20 × -0.693 = -13.863, while 0 and -20 count as 1 and give -92.103.
    /// The last argument compares to two decimals.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, -13.863f)]
    [InlineData(1f, -92.103f)]
    [InlineData(0f, -92.103f)]
    [InlineData(-20f, -92.103f)]
    [InlineData(250f, 0f)]
    public void Volume_uses_the_natural_logarithm_and_treats_0_as_1(float percent, float decibels) =>
        Assert.Equal(decibels, MenuSettingsRules.VolumeDecibels(percent), 2);

    /// <summary>
    /// A step outside the table, such as 9, gets the same 15 as step 0.
    /// </summary>
    [Theory]
    [InlineData(5, 120)]
    [InlineData(4, 60)]
    [InlineData(3, 45)]
    [InlineData(2, 30)]
    [InlineData(1, 25)]
    [InlineData(0, 15)]
    [InlineData(9, 15)]
    public void Frame_rate_steps(int step, int fps) => Assert.Equal(fps, MenuSettingsRules.FrameRateForStep(step));

    /// <summary>
    /// Steps 0, 3, 4 and 5 stand for 50, 80, 90 and 100 percent of both sides; step 3 gives 1920 ×
    /// 0.8 = 1536.
    /// </summary>
    [Theory]
    [InlineData(0, 960, 540)]
    [InlineData(3, 1536, 864)]
    [InlineData(4, 1728, 972)]
    [InlineData(5, 1920, 1080)]
    public void Resolution_steps_take_a_share_of_the_native_size(int step, int w, int h) =>
        Assert.Equal((w, h), MenuSettingsRules.ResolutionForStep(step, 1920, 1080));

    /// <summary>
    /// An unknown step gives null, neither clamped nor replaced by the native size, so callers must
    /// handle the missing result.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_resolution_step_outside_0_to_5_applies_nothing(int step) =>
        Assert.Null(MenuSettingsRules.ResolutionForStep(step, 1920, 1080));

    /// <summary>
    /// Only 0 and 1 are valid. Going below 0 lands on 1, going above 1 lands on 0, and a stray 7 is
    /// brought back to 0 even when nothing is added.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(0, -1, 1)]
    [InlineData(1, -1, 0)]
    [InlineData(7, 0, 0)]
    public void The_match_type_wraps(int from, int add, int expected) => Assert.Equal(expected, MatchSettingsRules.StepMatchType(from, add));

    /// <summary>
    /// The range is 5 to 50. A sum past either end jumps to the other: 5 - 5 = 0 becomes 50, and 50
    /// + 5 = 55 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(0, -5, 50)]
    [InlineData(5, -5, 50)]
    [InlineData(50, 5, 5)]
    [InlineData(20, 5, 25)]
    public void The_time_limit_wraps_to_the_opposite_end(int from, int add, int expected) =>
        Assert.Equal(expected, MatchSettingsRules.StepTimeLimit(from, add));

    /// <summary>
    /// The same wrap over 100 to 2000: 100 - 100 = 0 becomes 2000.
    /// </summary>
    [Theory]
    [InlineData(100, -100, 2000)]
    [InlineData(2000, 100, 100)]
    [InlineData(200, 100, 300)]
    public void The_score_limit_wraps_to_the_opposite_end(int from, int add, int expected) =>
        Assert.Equal(expected, MatchSettingsRules.StepMaxScore(from, add));

    [Fact]
    public void Match_labels()
    {
        Assert.Equal("团队赛 ", MatchSettingsRules.MatchTypeLabel(0, Language.Chinese));
        Assert.Equal(" 占领 ", MatchSettingsRules.MatchTypeLabel(1, Language.Chinese));
        // A type without a label gives null in both languages, not an empty text.
        Assert.Null(MatchSettingsRules.MatchTypeLabel(2, Language.Chinese));
        Assert.Equal("15 分钟 ", MatchSettingsRules.TimeLimitLabel(15, Language.Chinese));
        // Any value but 0 counts as on here, as the 3 shows; the blanks around the words belong to
        // the labels.
        Assert.Equal("启用 ", MatchSettingsRules.FriendlyFireLabel(3, Language.Chinese));
        Assert.Equal(" 禁止 ", MatchSettingsRules.FriendlyFireLabel(0, Language.Chinese));
        Assert.Equal(("Team match ", " Conquest ", "15 min ", "On ", " Off "),
            (MatchSettingsRules.MatchTypeLabel(0, Language.English), MatchSettingsRules.MatchTypeLabel(1, Language.English),
                MatchSettingsRules.TimeLimitLabel(15, Language.English), MatchSettingsRules.FriendlyFireLabel(1, Language.English),
                MatchSettingsRules.FriendlyFireLabel(0, Language.English)));
        Assert.Null(MatchSettingsRules.MatchTypeLabel(2, Language.English));
    }

    [Fact]
    public void The_marquee_loops_through_eleven_frames_ten_a_second()
    {
        float t = 0f;
        for (int i = 0; i < 10; i++) t = LoadingMarquee.Advance(t, 0.1f);
        // Rounded because ten float steps of 0.1 need not add up to exactly 10.
        Assert.Equal(10, (int)MathF.Round(t));
        t = LoadingMarquee.Advance(t, 0.1f);
        // The eleventh step reaches the end and starts again at exactly 0, carrying no remainder
        // over.
        Assert.Equal(0f, t);
        Assert.Equal("加载.. |", LoadingMarquee.Frame(10, "|", Language.Chinese));
        Assert.Equal("加|加载", LoadingMarquee.Frame(4, "|", Language.Chinese));
        Assert.Equal("Loading.. |", LoadingMarquee.Frame(10, "|", Language.English));
        Assert.Equal("Lo|ading", LoadingMarquee.Frame(4, "|", Language.English));
    }
}
