using Hedgerow.Directory;

var options = DirectoryCommandLine.Parse(args, out bool help, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Hedgerow.Directory: {error}");
    return 2;
}
if (help)
{
    Console.WriteLine(DirectoryCommandLine.Usage);
    return 0;
}

try
{
    await using var server = await DirectoryServer.StartAsync(options);
    // The host's console lifetime turns Ctrl+C and SIGTERM into a clean stop.
    await server.WaitForShutdownAsync(CancellationToken.None);
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"Hedgerow.Directory: {e.Message}");
    return 1;
}
