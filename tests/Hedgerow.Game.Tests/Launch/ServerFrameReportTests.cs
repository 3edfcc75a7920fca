/*
 * Feeds ServerFrameReport made-up frame times and reads the report back from the application's
 * log.
 */
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Tests.Launch;

public class ServerFrameReportTests
{
    [Fact]
    public void A_report_every_few_seconds_gives_the_frames_median_99th_percentile_and_longest()
    {
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = true, IsServer = true } });
        var lines = new List<string>();
        app.Log.MessageLogged += (_, text) => lines.Add(text);
        var report = new ServerFrameReport(app, everySeconds: 5);
        // 300 frames of a sixtieth of a second: 296 of 2 ms, three of 20 ms, one of 40 ms.
        for (int i = 0; i < 300; i++)
            report.Add(i == 100 ? 0.040 : i % 100 == 50 ? 0.020 : 0.002, i / 60.0);
        // The last of the 300 frames is stamped 299/60 = 4.98 s, just short of the interval.
        Assert.Empty(lines);
        report.Add(0.002, 5.0);

        string line = Assert.Single(lines);
        // The frame that triggers the report is counted too, making 301. Sorted, 297 are of 2 ms,
        // so the 99th percentile, at about the 298th, is the first of 20 ms.
        Assert.StartsWith("[Server] 301 frames: median 2.00 ms, 99th percentile 20.00 ms, longest 40.00 ms; ", line);
        Assert.EndsWith("0 clients, per client down 0 B/s, up 0 B/s", line);
    }
}
