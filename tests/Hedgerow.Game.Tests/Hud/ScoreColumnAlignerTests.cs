/*
 * Checks that ScoreColumnAligner puts the cells of a scoreboard row under the matching words of
 * the header, for both headers in both languages. The test builds a header and one row by hand in
 * a bare application, steps it once so that the aligner can run, and then compares the cells'
 * anchors with positions it works out from the header text. CountWidth supplies those positions,
 * using the same character widths as the text measuring in this setup.
 */
using Hedgerow.Game.Frontend.Texts;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Tests.Hud;

public class ScoreColumnAlignerTests
{
    [Theory]
    [InlineData(true, Language.Chinese)]
    [InlineData(false, Language.Chinese)]
    [InlineData(true, Language.English)]
    [InlineData(false, Language.English)]
    public void Row_cells_sit_under_the_headers_K_D_and_latency_words(bool friendly, Language language)
    {
        using var app = new Application(new ApplicationOptions { Name = "aligner" });
        using (app.Enter())
        {
            // The width of 600 is the divisor used below to turn text widths into anchor
            // fractions, so the two must change together.
            var rows = UiFactory.CreateRect("Rows", app.CreateObject("Root").AddComponent<RectTransform>().Transform, Vector2.Zero, Vector2.Zero,
                new Vector2(600, 200)).Transform;
            Text header = UiFactory.CreateText("Header", rows, Vector2.Zero, Vector2.Zero, Vector2.Zero, "", 6f, TextAnchor.MiddleLeft);
            header.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 10));
            header.HorizontalOverflow = HorizontalWrapMode.Overflow;
            header.Content = (friendly ? MatchTexts.FriendlyHeader : MatchTexts.EnemyHeader).In(language);
            var rowGo = app.CreateObject("Row", rows);
            rowGo.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, ScoreBoardRules.RowSize);
            var row = rowGo.AddComponent<PlayerListObject>();
            // The cells start with zero vectors, so the anchor positions checked below have to
            // come from the aligner.
            row._count = UiFactory.CreateText("Count", rowGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "");
            row._name = UiFactory.CreateText("Name", rowGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "");
            row._kills = UiFactory.CreateText("Kills", rowGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "");
            row._deaths = UiFactory.CreateText("Deaths", rowGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "");
            row._latency = UiFactory.CreateText("Latency", rowGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "");
            var aligner = header.GameObject.AddComponent<ScoreColumnAligner>();
            aligner.header = header;
            aligner.rows = rows;
            app.Step(1f / 60f);

            // Monospace stand-in: 0.6 em a character, 1 em for the wide ones, at size 6 over 600 units.
            int k = header.Content.IndexOf('K');
            // The centre of K is the width of the text before it plus half of K itself: 0.6 * 6 /
            // 2 = 1.8.
            float kCentre = (CountWidth(header.Content[..k]) + 1.8f) / 600f;
            float middle(Text t) => (t.RectTransform.AnchorMin.X + t.RectTransform.AnchorMax.X) / 2f;
            Assert.Equal(kCentre, middle(row._kills), 3);
            Assert.True(middle(row._count) < row._name.RectTransform.AnchorMin.X);
            Assert.True(row._name.RectTransform.AnchorMax.X < row._kills.RectTransform.AnchorMin.X);
            Assert.True(middle(row._kills) < middle(row._deaths) && middle(row._deaths) < middle(row._latency));
            Assert.True(row._latency.RectTransform.AnchorMax.X <= 1f);
            // The latency cells sit under the middle of the header's last word, "战绩" or "Ping".
            string text = header.Content;
            // The search skips the spaces after D to find the start of the last word and ends at
            // the next space, so the header needs at least one trailing space; without it IndexOf
            // gives -1 and the slice below throws.
            int from = text.IndexOf('D') + 1;
            while (text[from] == ' ') from++;
            int to = text.IndexOf(' ', from);
            // The centre is the start of the word plus half its width: "Ping" is 4 * 3.6 = 14.4
            // wide, so 7.2 past its start, and "战绩" is 2 * 6 = 12 wide, so 6 past it.
            Assert.Equal((CountWidth(text[..from]) + CountWidth(text[from..to]) / 2f) / 600f, middle(row._latency), 3);
        }
    }

    /// <summary>
    /// At size 6 a wide character takes 6 units and any other 3.6.
    /// </summary>
    private static float CountWidth(string s)
    {
        float w = 0f;
        foreach (char c in s) w += (TextScripts.IsWide(c) ? 1f : 0.6f) * 6f;
        return w;
    }
}
