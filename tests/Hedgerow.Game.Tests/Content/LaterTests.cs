/*
 * Checks that a Later hands over its result or its own exception, and that a fresh build from the
 * default seed matches the shared content.
 */
using Hedgerow.Game.Content;

namespace Hedgerow.Game.Tests.Content;

public class LaterTests
{
    [Fact]
    public void A_background_piece_gives_its_value_and_a_failed_one_its_own_error_at_the_first_read()
    {
        var ok = new Later<int>(() => 41 + 1);
        Assert.Equal(42, ok.Value);
        // Asked only after Value has returned, so the work is certainly done.
        Assert.True(ok.IsReady);

        var failed = new Later<int>(() => throw new InvalidDataException("generator broke"));
        // Throws wants this exact type, so an AggregateException wrapped around it would fail.
        var e = Assert.Throws<InvalidDataException>(() => failed.Value);
        Assert.Equal("generator broke", e.Message);
    }

    [Fact]
    public void The_match_only_parts_made_in_the_background_are_the_same_on_every_build()
    {
        var a = GameContent.Build(GameContent.DefaultSeed);
        a.WaitForBackground();
        var shared = GameContent.Get();
        Assert.Equal(shared.Map.Minimap.Texture.Pixels, a.Map.Minimap.Texture.Pixels);
        Assert.Equal(shared.Sounds.MusicBattle.Pcm, a.Sounds.MusicBattle.Pcm);
        Assert.True(a.Sounds.MusicBattle.Length > 10f, "a battle loop of some length");
    }
}
