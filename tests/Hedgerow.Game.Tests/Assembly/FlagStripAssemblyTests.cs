/*
 * Hosts a conquest match with its HUD built and checks that the flag strip mirrors the markers in
 * the world. The tests first call Strip, which steps the match until the strip has elements, then
 * read or change match state and step again before asserting. Flags, world markers and strip
 * elements are paired by index. xUnit builds a new instance for each test, so no match carries
 * over to the next.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The score banner's strip of flags in a conquest of the real game, as its host's user sees it.</summary>
public sealed class FlagStripAssemblyTests : IDisposable
{
    /// <summary>
    /// The match type must be in the preferences before the game is installed, and configure runs
    /// just ahead of that.
    /// </summary>
    private readonly GamePeers _peers = GamePeers.StartHost(screens: true,
        configure: app => app.Preferences.SetInt(PreferenceKeys.MatchType, (int)GameManager.MatchType.conquest));
    private GamePeers.Peer Host => _peers.Host;
    private GameManager Match => Host.Controller!;

    public void Dispose() => _peers.Dispose();

    private FlagUI[] Strip()
    {
        // 120 frames of 1/60 s allow two seconds; after that StepUntil throws, so callers may
        // index element 0 unchecked.
        _peers.StepUntil(() => ScoreUI.Of(Host.App)!.flags2DUI.Length > 0, 120, "the flag strip");
        return ScoreUI.Of(Host.App)!.flags2DUI;
    }

    [Fact]
    public void Each_flag_has_a_copy_of_its_marker_in_the_strip_with_its_name_and_no_base_colour()
    {
        FlagUI[] strip = Strip();
        _peers.Step(5);
        Assert.Equal(Match.flags.Length, strip.Length);
        for (int i = 0; i < strip.Length; i++)
        {
            string name = Match.flags[i].GameObject.Name;
            Assert.Equal("flags_" + name, strip[i].GameObject.Name);
            Assert.Same(ScoreUI.Of(Host.App)!._flagsParent, strip[i].Transform.Parent);
            Assert.Equal(name, strip[i]._name!.Content);
            // The same parts as the world marker: ring, base, name.
            Assert.Equal(Match.flagsUI[i]!.fill!.Sprite, strip[i].fill!.Sprite);
            Assert.False(strip[i].mainCol!.GameObject.ActiveInHierarchy);
            Assert.True(strip[i].fill!.GameObject.ActiveInHierarchy);
        }
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_flag_being_taken_fills_as_its_world_ring_does_and_blinks_with_it()
    {
        FlagUI[] strip = Strip();
        Match.flagsFill[0] = 0.5f;
        var reds = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Stepping singly compares both rings after each frame, so a strip lagging one frame
            // behind would fail while the ring changes.
            _peers.Step();
            FlagUI world = Match.flagsUI[0]!;
            Assert.Equal(world.fill!.FillAmount, strip[0].fill!.FillAmount);
            Assert.Equal(world.fill.Color * ScoreUI.StripRingGain, strip[0].fill!.Color);
            reds.Add(strip[0].fill!.Color.R);
        }
        // A second in, the ring has moved a tenth of the way, not jumped to the half.
        Assert.InRange(strip[0].fill!.FillAmount, 0.08f, 0.12f);
        Assert.True(reds.Max() - reds.Min() > 0.3f, $"the ring's colour stays between {reds.Min()} and {reds.Max()}");
    }

    [Fact]
    public void The_strip_goes_with_the_banner_when_the_result_panel_shows()
    {
        FlagUI[] strip = Strip();
        Assert.True(strip[0].GameObject.ActiveInHierarchy);
        // Only the score is set here; the match must react to it while stepping, within 240 frames
        // or 4 s.
        Match.blueScore = Match.MAX_SCORE;
        _peers.StepUntil(() => Match.resultPanelShown, 240, "the result");
        _peers.Step(60);
        Assert.All(strip, element => Assert.False(element.GameObject.ActiveInHierarchy));
    }
}
