using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Recording;
using RecordingFile = Hedgerow.Game.Recording.Recording;

namespace Hedgerow.Game.Tests.Recording;

/// <summary>A recorded bot match played back headless through the assembled game: whole, from a jump, and cut short.</summary>
[Collection(RecordedMatchCollection.Name)]
public sealed class ReplayTests(RecordedMatch match)
{
    [Fact]
    public void The_replay_of_a_recorded_bot_match_sees_the_live_matchs_events_and_digest()
    {
        Assert.True(match.Live.Events.Count(e => e.Kind == MatchEventKind.Kill) >= 5, "the live match had kills to compare");
        Assert.Contains(match.Live.Events, e => e.Kind == MatchEventKind.Capture);
        var recording = RecordingFile.Load(match.File);
        Assert.True(recording.Complete);
        Assert.Equal(match.Live.Digest, recording.Footer!.Digest);

        using var app = match.NewApp("replay");
        GameAssembly.Install(app);
        var replay = HeadlessReplay.Play(app, recording)!;

        Assert.Equal(match.Live.Events, replay.Events);
        Assert.Equal(match.Live.Digest, replay.Digest);
        Assert.Equal((match.Live.RedScore, match.Live.BlueScore), (replay.RedScore, replay.BlueScore));
        Assert.Equal(0, app.Log.ErrorCount);
    }

    /// <summary>How far a bot's copy may stand from where it stands in the other replay: its poses come a second apart and the body follows them by the physics, from another start.</summary>
    private const float PositionTolerance = 2f;

    /// <summary>How far the median bot may stand from where it stands in the other replay.</summary>
    private const float MedianTolerance = 0.25f;

    /// <summary>
    /// How many copies of a match of 32 may stand further off than <see cref="PositionTolerance"/>. A copy heads
    /// straight for a pose that comes a second after the last, where the host's bot went round: one that cuts a
    /// corner catches on the edge of a wall, a fence or a bridge, or passes under a bridge the bot crossed, and
    /// stays caught until the pose is 20 m off and puts it there. Which copy catches depends on where it stood
    /// when the pose came, so the other replay's copy may walk on. Over 20 recorded matches, ten seconds after a
    /// jump to each of the two moments, none to three copies stood 2.2 m to 24 m off (one under a bridge fell
    /// out of the world when it died) and the fourth furthest within 0.5 m; the poses both replays gave every
    /// copy were the same each time, and those are what a jump has to get right. One more than the most seen is
    /// allowed, since each run records a match of its own.
    /// </summary>
    private const int CaughtCopies = 4;

    [Theory]
    [InlineData(65.0)]
    [InlineData(121.3)]
    public void A_jump_and_ten_seconds_on_show_what_playing_from_the_start_shows(double moment)
    {
        var recording = RecordingFile.Load(match.File);
        var (fromStart, whole) = match.StartReplay(recording, "from the start");
        var (jumping, jumper) = match.StartReplay(recording, "jumping");
        using (fromStart)
        using (jumping)
        {
            // Both land on a frame of the recorded match, so their frames fall together from there on.
            while (whole.Seconds < moment) whole.Step(HeadlessReplay.FrameTime);
            jumper.Seek(whole.Seconds);
            Assert.Equal(whole.Seconds, jumper.Seconds, 4);
            MatchEventLog.Of(fromStart)!.WatchFromHere();
            for (int i = 0; i < 600; i++)
            {
                whole.Step(HeadlessReplay.FrameTime);
                jumper.Step(HeadlessReplay.FrameTime);
            }

            var a = GameManager.Of(fromStart)!;
            var b = GameManager.Of(jumping)!;
            Assert.Equal((a.redScore, a.blueScore), (b.redScore, b.blueScore));
            Assert.Equal(a.flagsFill, b.flagsFill);
            // Within one frame the log lists bots in the order of its registry, which a jump refills in id order.
            Assert.Equal(InFrameOrder(MatchEventLog.Of(fromStart)!.Events), InFrameOrder(MatchEventLog.Of(jumping)!.Events));
            var botsA = NpcManager.For(fromStart);
            var botsB = NpcManager.For(jumping);
            Assert.Equal(botsA.Keys.Order(), botsB.Keys.Order());
            var apart = new List<float>();
            foreach (var (id, bot) in botsA)
            {
                var other = botsB[id];
                Assert.True((bot.team, bot.health, bot.kills, bot.dead) == (other.team, other.health, other.kills, other.dead),
                    $"{id}: {(bot.team, bot.health, bot.kills, bot.dead)} from the start, {(other.team, other.health, other.kills, other.dead)} after the jump");
                Assert.True(PoseOf(bot) == PoseOf(other), $"{id}: the pose {PoseOf(bot)} from the start, {PoseOf(other)} after the jump");
                apart.Add(Vector3.Distance(bot.Transform.Position, other.Transform.Position));
            }
            // Every copy of a bot follows its poses by the physics, from wherever it stood: most stand where the other
            // replay's does, few far off.
            apart.Sort();
            string spread = string.Join(" ", apart.Select(d => d.ToString("0.00")));
            Assert.True(apart[apart.Count / 2] < MedianTolerance, $"half of the bots stand within {MedianTolerance} m of where they do from the start: {spread}");
            Assert.True(apart[^(CaughtCopies + 1)] < PositionTolerance,
                $"all bots but {CaughtCopies} stand within {PositionTolerance} m of where they do from the start: {spread}");
            Assert.Equal(0, fromStart.Log.ErrorCount);
            Assert.Equal(0, jumping.Log.ErrorCount);
        }
    }

    /// <summary>The last pose text a bot's copy was given: what the records played tell it, physics aside.</summary>
    private static (Vector3 Position, float Yaw, float Aim, bool Running, int Crouch) PoseOf(NpcControl bot) =>
        (bot._recivedPos, bot._recivedRot, bot._recivedAim, bot.running, bot.crouch);

    private static MatchEvent[] InFrameOrder(IEnumerable<MatchEvent> events) =>
        events.OrderBy(e => e.Milliseconds).ThenBy(e => e.Kind).ThenBy(e => e.Who, StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_recording_cut_short_by_a_crash_replays_up_to_its_last_whole_block()
    {
        byte[] whole = File.ReadAllBytes(match.File);
        // Cut in the middle of a block, as a server stopped dead leaves its file.
        byte[] cut = whole[..(int)(whole.Length * 0.55)];
        var recording = RecordingFile.Read(cut, "cut.hrec");
        Assert.False(recording.Complete);
        long full = RecordingFile.Read(whole, "whole.hrec").LengthMilliseconds;
        Assert.InRange(recording.LengthMilliseconds, full / 3, full * 3 / 4);

        using var app = match.NewApp("cut replay");
        GameAssembly.Install(app);
        var replay = HeadlessReplay.Play(app, recording)!;

        var expected = match.Live.Events.Where(e => e.Milliseconds <= recording.LengthMilliseconds).ToArray();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, replay.Events);
        Assert.Equal(0, app.Log.ErrorCount);
    }
}
