/*
 * Checks how PlayScript.TryParse turns script text into a list of steps, or refuses it with an
 * error. The error names the line at fault, counted from 1, unless the script as a whole is to
 * blame.
 */
using Hedgerow.HeadlessClient;

namespace Hedgerow.Game.Tests.Launch;

public class PlayScriptTests
{
    [Fact]
    public void The_built_in_script_reads_and_loops()
    {
        Assert.True(PlayScript.TryParse(PlayScript.BuiltIn, out var steps, out var error), error);
        Assert.Contains(steps, s => s is PlayStep.Deploy);
        Assert.Contains(steps, s => s is PlayStep.Shoot);
        Assert.Contains(steps, s => s is PlayStep.Throw);
        Assert.Contains(steps, s => s is PlayStep.Chat);
        Assert.IsType<PlayStep.Repeat>(steps[^1]);
    }

    [Fact]
    public void Remarks_blank_lines_and_carriage_returns_are_skipped_and_chat_keeps_its_words()
    {
        // Five lines give three steps: the remark and the blank line give none. The chat text
        // loses its outer spaces but keeps those between its words.
        Assert.True(PlayScript.TryParse("# warm up\r\n\r\nmove left 0.5 # a step aside\r\nturn -45\r\nchat  well met, all  \r\n", out var steps, out var error), error);
        Assert.Equal(new PlayStep[] { new PlayStep.Move(MoveDirection.Left, 0.5f), new PlayStep.Turn(-45f), new PlayStep.Chat("well met, all") }, steps);
    }

    /// <summary>
    /// "1e9" and "NaN" are both valid text for a float, so a number that can be read must still be
    /// within range. The last two scripts have no single bad line, so no line is expected for them.
    /// </summary>
    [Theory]
    [InlineData("jump 2", "line 1", "unknown step 'jump'")]
    [InlineData("deploy\nwait", "line 2", "needs seconds")]
    [InlineData("wait -1", "line 1", "needs seconds")]
    [InlineData("wait 1e9", "line 1", "needs seconds")]
    [InlineData("shoot NaN", "line 1", "needs seconds")]
    [InlineData("move up 2", "line 1", "forward, back, left or right")]
    [InlineData("turn 720", "line 1", "degrees")]
    [InlineData("deploy now", "line 1", "takes nothing after it")]
    [InlineData("chat", "line 1", "chat needs the text")]
    [InlineData("# only a remark\n", "", "no steps")]
    [InlineData("repeat", "", "nothing but repeat")]
    public void Scripts_it_cannot_follow_are_refused_naming_the_line(string script, string line, string why)
    {
        Assert.False(PlayScript.TryParse(script, out _, out var error));
        Assert.Contains(line, error);
        Assert.Contains(why, error);
    }
}
