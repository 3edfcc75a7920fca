using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// A loopback web endpoint that answers each form with a scripted text and records every form in field order, for
/// answers a conforming directory may give but ours never does (an entry numbered 42, a row of ten characters).
/// </summary>
public sealed class ScriptedDirectory : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<List<KeyValuePair<string, string>>> _forms = new();

    private ScriptedDirectory(WebApplication app) => _app = app;

    /// <summary>Given the form's fields, the status and text to answer.</summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>, (int Status, string Text)> Answer { get; set; } = _ => (200, "");

    public string Link => _app.Urls.First() + "/";

    public IReadOnlyList<List<KeyValuePair<string, string>>> Forms
    {
        get
        {
            lock (_forms) return _forms.ToList();
        }
    }

    public int Count(string field)
    {
        lock (_forms) return _forms.Count(f => f.Any(p => p.Key == field));
    }

    public static async Task<ScriptedDirectory> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var scripted = new ScriptedDirectory(app);
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var fields = Decode(await reader.ReadToEndAsync());
            lock (scripted._forms) scripted._forms.Add(fields);
            var (status, text) = scripted.Answer(fields);
            context.Response.StatusCode = status;
            await context.Response.WriteAsync(text);
        });
        await app.StartAsync();
        return scripted;
    }

    private static List<KeyValuePair<string, string>> Decode(string body) =>
        body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(p => new KeyValuePair<string, string>(Unescape(p[0]), p.Length > 1 ? Unescape(p[1]) : ""))
            .ToList();

    private static string Unescape(string s) => WebUtility.UrlDecode(s);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
