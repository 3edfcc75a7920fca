using System.Globalization;

namespace Hedgerow.Bench;

/// <summary>
/// A process's resident memory by kind, from its /proc smaps: what is the graphics driver's, what the .NET
/// runtime's, and what the game's own heap, so a memory figure says where its megabytes are.
/// </summary>
public static class ResidentMemoryKinds
{
    public const string Anonymous = "anonymous: the managed heap, thread stacks, large native blocks";
    public const string NativeHeap = "native heap: the graphics driver's buffers and shaders, raylib";
    public const string Driver = "graphics driver's code (LLVM, Mesa)";
    public const string Runtime = ".NET runtime, libraries and compiled code";
    public const string Other = "other mapped files";

    public static readonly string[] Kinds = [Anonymous, NativeHeap, Driver, Runtime, Other];

    /// <summary>Resident bytes of each kind; empty when the process is gone or /proc cannot be read.</summary>
    public static Dictionary<string, long> Read(int pid)
    {
        var kinds = new Dictionary<string, long>();
        string kind = Other;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    kind = KindOf(MappedName(line));
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                kinds[kind] = kinds.GetValueOrDefault(kind) + kb * 1024;
            }
        }
        catch (IOException)
        {
            kinds.Clear();
        }
        return kinds;
    }

    /// <summary>The sixth field of a mapping's line: its file, "[heap]", or nothing for anonymous memory.</summary>
    private static string MappedName(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        return fields.Length == 6 ? fields[5].Trim() : "";
    }

    private static string KindOf(string name) => name switch
    {
        "" => Anonymous,
        "[heap]" => NativeHeap,
        _ when name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal)
            || name.Contains("mesa", StringComparison.OrdinalIgnoreCase) => Driver,
        _ when name.Contains("dotnet", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.Ordinal)
            || name.Contains("doublemapper", StringComparison.Ordinal) => Runtime,
        _ => Other,
    };
}
