/*
 * Drives ScoreFeedQueue frame by frame at 60 steps a second and reads back its lines, totals and
 * names. Add puts an event in the queue and Step, given the real frame time and the game time,
 * moves it into a line and into the running burst score. When no event has followed for a while
 * the feed fades, and the burst is added to the overall score. Most tests go through Driver, which
 * advances both clocks together; one passes them separately to show which clock governs what.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Match;

public class ScoreFeedQueueTests
{
    private const float Frame = 1f / 60f;

    private sealed class Driver
    {
        public readonly ScoreFeedQueue Feed = new() { Language = Language.Chinese };
        public double GameTime;
        public int Frames;

        public void Run(float seconds)
        {
            // Rounding keeps a span such as one frame from being cut to zero frames by float
            // error; 0.45 s becomes 27 frames.
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++)
            {
                GameTime += Frame;
                Frames++;
                Feed.Step(Frame, GameTime);
            }
        }

        /// <summary>
        /// A line counts as visible while it has a place in the order and time left. Order 1 is the
        /// top, which is the newest event.
        /// </summary>
        public string[] VisibleLinesTopDown() =>
            Feed.Lines.ToArray().Where(l => l.Order > 0 && l.Timer > 0f).OrderBy(l => l.Order).Select(l => l.Text).ToArray();
    }

    [Fact]
    public void A_headshot_kill_shows_the_kill_then_the_bonus_half_a_second_later_on_top()
    {
        var d = new Driver();
        d.Feed.Add("Ann", ScoreEvents.KillId, 200);
        d.Feed.Add("Ann", ScoreEvents.HeadshotId, 100);
        // The name is set by Add itself, before any Step has run.
        Assert.Equal("Ann", d.Feed.LastKilledName);

        d.Run(Frame);
        Assert.Equal(["敌人被杀 200"], d.VisibleLinesTopDown());
        Assert.Equal(200, d.Feed.LocalScore);

        // 28 frames have now run, about 0.47 s, just short of the half-second gap; the next 6
        // frames carry it past.
        d.Run(0.45f);
        Assert.Single(d.VisibleLinesTopDown());

        d.Run(0.1f);
        Assert.Equal(["爆头奖励   100", "敌人被杀 200"], d.VisibleLinesTopDown());
        Assert.Equal(300, d.Feed.LocalScore);
        Assert.Empty(d.Feed.History);
    }

    [Fact]
    public void The_burst_total_counts_up_at_200_a_second()
    {
        var d = new Driver();
        d.Feed.Add("Ann", ScoreEvents.KillId, 200);
        d.Feed.Add("Ann", ScoreEvents.HeadshotId, 100);

        d.Run(1f);
        // The burst score is already 300 here, so the counter is limited by its speed of 200 a
        // second. At 1.6 s it could have reached 320 but stops at the score.
        Assert.InRange(d.Feed.SmoothLocalScore, 195f, 200f);
        d.Run(0.6f);
        Assert.Equal(300f, d.Feed.SmoothLocalScore);
    }

    [Fact]
    public void Four_quick_events_appear_half_a_second_apart_and_the_fourth_recycles_the_first()
    {
        var d = new Driver();
        // Points 1 to 4 give the running totals 1, 3, 6 and 10, so the score alone tells how many
        // events have appeared.
        for (int i = 1; i <= 4; i++) d.Feed.Add("BOT", ScoreEvents.HitId, i);

        var appeared = new List<int>();
        // The frame limit ends the loop if an event never appears, and the count check below then
        // fails.
        while (appeared.Count < 4 && d.Frames < 600)
        {
            d.Run(Frame);
            if (d.Feed.LocalScore != appeared.Count switch { 0 => 0, 1 => 1, 2 => 3, _ => 6 }) appeared.Add(d.Frames);
        }

        Assert.Equal(4, appeared.Count);
        // Half a second is 30 frames; the extra one allows for rounding in the summed clock.
        for (int i = 1; i < 4; i++) Assert.InRange(appeared[i] - appeared[i - 1], 30, 31);
        // The first line is only about 1.5 s old and would still be visible, so its absence comes
        // from reuse. Its point stays in the total of 10.
        Assert.Equal(["袭击    4", "袭击    3", "袭击    2"], d.VisibleLinesTopDown());
        Assert.Equal(10, d.Feed.LocalScore);
    }

    [Fact]
    public void The_queue_step_follows_game_time_and_the_fade_follows_real_time()
    {
        var feed = new ScoreFeedQueue();
        feed.Add("x", ScoreEvents.CaptureId, 50);
        feed.Add("x", ScoreEvents.CaptureId, 50);

        // Game time frozen (time scale 0): the second event waits however long real time runs.
        for (int i = 0; i < 120; i++) feed.Step(Frame, 0.0);
        Assert.Equal(50, feed.LocalScore);
        Assert.True(feed.FeedShown);

        // The game clock jumps by the full gap, and within two steps the second event is counted.
        feed.Step(Frame, 0.5);
        feed.Step(Frame, 0.5);
        Assert.Equal(100, feed.LocalScore);
    }

    [Fact]
    public void A_burst_moves_into_the_overall_score_after_3_seconds_and_the_fade()
    {
        var d = new Driver();
        d.Feed.Add("BOT", ScoreEvents.KillId, 100);
        d.Feed.Add("BOT", ScoreEvents.HeadshotId, 100);
        d.Feed.Add("Ann", ScoreEvents.HitId, 50);

        // The third event appears at about 1 s, so its 3 seconds end near 4 s. At 3.9 s the burst
        // is still open, at 4.1 s it is fading, and by 5.1 s it has been banked and cleared.
        d.Run(3.9f);
        Assert.Equal(0, d.Feed.OverallScore);
        Assert.Equal(250, d.Feed.LocalScore);

        d.Run(0.2f);
        Assert.Equal(0, d.Feed.OverallScore);

        d.Run(1f);
        Assert.Equal(250, d.Feed.OverallScore);
        Assert.Equal(0, d.Feed.LocalScore);
        Assert.Equal(0f, d.Feed.SmoothLocalScore);
        Assert.Equal("", d.Feed.LastKilledName);
        Assert.False(d.Feed.FeedShown);

        // A second burst must add to the 250 already banked, not replace it.
        d.Feed.Add("x", ScoreEvents.CaptureId, 50);
        d.Run(5f);
        Assert.Equal(300, d.Feed.OverallScore);
    }

    [Fact]
    public void An_event_during_the_fade_extends_the_same_burst()
    {
        var d = new Driver();
        d.Feed.Add("x", ScoreEvents.CaptureId, 50);
        // At 3.5 s the fade has begun but the burst is not yet banked, so the new 50 joins the old
        // 50.
        d.Run(3.5f);
        d.Feed.Add("x", ScoreEvents.CaptureId, 50);
        d.Run(Frame);
        Assert.Equal(100, d.Feed.LocalScore);
        Assert.Equal(0, d.Feed.OverallScore);
    }

    [Fact]
    public void Lines_fade_over_3_seconds_and_slide_to_their_slots()
    {
        var d = new Driver();
        // An id without a label of its own gets the text "XP" and its points.
        d.Feed.Add("x", "something new", 7);
        d.Run(1f);
        ScoreFeedLine line = d.Feed.Lines[0];
        Assert.Equal("XP 7", line.Text);
        Assert.Equal(1, line.Order);
        Assert.InRange(line.Timer, 1.9f, 2.1f);
        Assert.Equal(0f, line.PositionY, 2);

        d.Feed.Add("x", "something new", 8);
        d.Run(1f);
        // Lines[0] is still the first event's line: an entry keeps its index while its order moves
        // from 1 to 2, whose slot lies at -15.
        Assert.Equal(-15f, d.Feed.Lines[0].PositionY, 1);
    }
}
