/*
 * Measures how the menu's server list copes with one very large answer. Run starts an HttpListener
 * on a loopback port, with Serve answering on a pool task, and points a headless application's
 * directory settings at it. It then switches the menu to the server list page and steps frames
 * until the entries have arrived, taking the time, the heap growth and the number of row objects.
 * Listing makes the answer once, before anything is measured.
 */
using System.Net;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Bench;

/// <summary>
/// The game's menu (headless, in this process) opening its server list against a directory that answers every list
/// request with the same 20,000 rows at once, as a directory that does not page would: the rows the panel builds, the
/// managed memory the listing adds, and how long the first page takes to show.
/// </summary>
public sealed class MenuServerListBench : IBenchmark
{
    public string Name => "menu-server-list";

    private const int Rows = 20_000;

    /// <summary>
    /// An iterator: the listener and the application stay alive until the caller has enumerated to
    /// the end or disposed the enumerator.
    /// </summary>
    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        string answer = Listing();
        int port = FreeTcpPort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serving = Task.Run(() => Serve(listener, Encoding.UTF8.GetBytes(answer)));

        GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
        using var app = new Application(new ApplicationOptions
        {
            Name = "menu", Environment = new AppEnvironment { IsHeadless = true, Version = "1.0.0", SystemMemorySize = 4096 },
        });
        if (!DirectorySettings.TryCreate($"http://127.0.0.1:{port}/", out var settings, out string error)) throw new InvalidOperationException(error);
        app.Services.Set(settings);
        UiSystem.Install(app);
        Engine.Input.InputSystem.Install(app);
        GameAssembly.Install(app);
        app.Scenes.LoadScene(GameScenes.Menu);
        for (int i = 0; i < 2; i++) app.Step(1f / 60f);
        var menu = app.FindObjectOfType<MenuControl>() ?? throw new InvalidOperationException("no menu");
        // The baseline comes after the answer text and the menu exist, so neither counts as memory
        // the listing adds. Both readings force a full collection, to compare live objects and not
        // garbage.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        var list = menu.serverList!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        menu.SwitchMenu(MenuControl.ServerListPage);
        // Waits for entries and for loading to end, since an empty list that is not loading may
        // just not have started. After 120 s the loop gives up without throwing, and the figures
        // describe whatever is there.
        while ((list.Entries.Count == 0 || list.IsLoading) && clock.Elapsed.TotalSeconds < 120)
        {
            app.Step(1f / 60f);
            // Yields the processor to the serving task between frames; these sleeps are part of
            // the time shown.
            Thread.Sleep(1);
        }
        // One more frame after the entries arrive, counted in the time, before the rows are
        // counted.
        app.Step(1f / 60f);
        double shownMs = clock.Elapsed.TotalMilliseconds;
        long after = GC.GetTotalMemory(forceFullCollection: true);
        int built = list.GameObject.Transform.Find("Servers/Content")?.ChildCount ?? 0;
        // Stopping makes a blocked GetContext throw, which is how Serve returns. The wait's catch
        // keeps a failure in the serving task, such as a broken write, from losing the figures.
        listener.Stop();
        try { serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }

        yield return new BenchResult($"rows built for a {Rows:N0}-row listing", built, "rows", $"<= {DirectoryServerList.PageSize}", built <= DirectoryServerList.PageSize);
        yield return new BenchResult("managed memory the listing adds", (after - before) / 1048576.0, "MB");
        yield return new BenchResult("first page shown after", shownMs, "ms");
        yield return new BenchResult("this process's peak working set", Environment.WorkingSet / 1048576.0, "MB");
    }

    private static string Listing()
    {
        var text = new StringBuilder(Rows * 80);
        // Splitting i by 250 keeps each address part in range and every address distinct: row
        // 19,999 becomes 10.0.79.249.
        for (int i = 0; i < Rows; i++)
            text.Append(DirectoryRowText.FormatRow(i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new DirectoryRow($"SERVER {i} - THORNFIELD - CONQUEST", $"10.0.{i / 250}.{i % 250}:7777", $"{i % 16}/16", "1.0.0"), "EU"));
        return text.ToString();
    }

    /// <summary>
    /// Answers one request at a time with the same bytes, whatever path or page was asked for.
    /// </summary>
    private static void Serve(HttpListener listener, byte[] body)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = listener.GetContext(); }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            context.Request.InputStream.CopyTo(Stream.Null);
            context.Response.ContentType = "text/plain; charset=utf-8";
            context.Response.ContentLength64 = body.Length;
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, whose number the listener's prefix and the
    /// directory address both need. The socket is stopped first so that the listener can bind
    /// there.
    /// </summary>
    private static int FreeTcpPort()
    {
        var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        int port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }
}
