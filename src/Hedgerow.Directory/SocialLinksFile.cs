using Microsoft.AspNetCore.Http;

namespace Hedgerow.Directory;

/// <summary>
/// Serves the social-links file: one external link per line. It is read from disk on each request (it is small and
/// rarely asked for), so an operator can edit it without a restart.
/// </summary>
internal sealed class SocialLinksFile
{
    public const int MaxBytes = 64 * 1024;

    private readonly string _path;

    public SocialLinksFile(string path) => _path = path;

    public string Path => _path;

    public async Task ServeAsync(HttpContext context)
    {
        string text;
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists)
            {
                await DirectoryEndpoint.AnswerAsync(context, StatusCodes.Status404NotFound, "error: no social-links file is set up");
                return;
            }
            if (info.Length > MaxBytes)
            {
                await DirectoryEndpoint.AnswerAsync(context, StatusCodes.Status500InternalServerError, "error: the social-links file is too large to serve");
                return;
            }
            text = await File.ReadAllTextAsync(_path, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await DirectoryEndpoint.AnswerAsync(context, StatusCodes.Status500InternalServerError, "error: the social-links file cannot be read");
            return;
        }
        await DirectoryEndpoint.AnswerAsync(context, StatusCodes.Status200OK, text);
    }
}
