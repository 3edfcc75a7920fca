using System.Collections;
using System.Runtime.InteropServices;

namespace Hedgerow;

/// <summary>
/// The runtime settings the dedicated server runs with, which the runtime reads only as it starts and which would
/// also apply to the player's game if they were in the program's own runtime configuration. Measured with the
/// server-memory benchmark (a conquest of 32 at ten times real time, two runs each): peak resident memory 162 and
/// 163 MB with the runtime's defaults, 145 and 147 MB with these, at the same share of a core. The JIT's
/// instrumented tier keeps a second copy of the code it watches and the data it gathers, for a server whose few hot
/// paths gain little from it; a gen-0 budget of 4 MB instead of the default sized by the processor's cache keeps
/// the transient garbage of building a map from growing the heap, and a match that allocates under 100 bytes a
/// frame still collects it only every few minutes.
/// </summary>
internal static partial class ServerRuntimeSettings
{
    public static readonly IReadOnlyList<(string Name, string Value)> Settings =
    [
        ("DOTNET_TieredPGO", "0"),
        ("DOTNET_GCgen0size", "0x400000"),
    ];

    /// <summary>
    /// On Linux, unless the environment already names any of the settings (an operator's choice is kept), the process
    /// replaces itself with the same program and command line, the settings added to its environment: the same
    /// process id, standard streams and signals, so whoever started it sees nothing but the settings. Returns only
    /// when the process goes on as it is, saying why on the error output when the restart failed.
    /// </summary>
    public static void ApplyByRestarting()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var (name, _) in Settings)
            if (Environment.GetEnvironmentVariable(name) != null) return;
        string[] commandLine;
        try { commandLine = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Hedgerow: the server keeps the runtime's default settings: its command line does not read ({e.Message})");
            return;
        }
        var environment = new List<string>();
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables()) environment.Add($"{entry.Key}={entry.Value}");
        foreach (var (name, value) in Settings) environment.Add($"{name}={value}");

        var argv = ToNative(commandLine);
        var envp = ToNative(environment);
        execve("/proc/self/exe", argv, envp);
        int errno = Marshal.GetLastPInvokeError();
        Free(argv);
        Free(envp);
        Console.Error.WriteLine($"Hedgerow: the server keeps the runtime's default settings: restarting with its own failed (errno {errno})");
    }

    /// <summary>A null-terminated array of UTF-8 strings, as execve takes.</summary>
    private static IntPtr[] ToNative(IReadOnlyList<string> texts)
    {
        var native = new IntPtr[texts.Count + 1];
        for (int i = 0; i < texts.Count; i++) native[i] = Marshal.StringToCoTaskMemUTF8(texts[i]);
        return native;
    }

    private static void Free(IntPtr[] native)
    {
        foreach (var p in native)
            if (p != IntPtr.Zero) Marshal.FreeCoTaskMem(p);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int execve(string path, IntPtr[] argv, IntPtr[] envp);
}
