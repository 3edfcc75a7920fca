using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Engine.Raylib.Input;

/// <summary>
/// Counts the mouse buttons' presses as the window system reports them, between two polls of the window. raylib
/// keeps only each button's state at the poll, so a click whose press and release both arrive within one frame
/// (a quick click on a slow frame) leaves it no trace. The window library's own button notification is taken over
/// here, counting each press before handing it on to raylib's handler. That library is built into raylib's and not
/// exported, so its functions are found by their places in the library's symbol table. Window thread only.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private const int Buttons = 3;
    private const int Press = 1;
    private const string Anchor = "InitWindow", SetCallback = "glfwSetMouseButtonCallback", CurrentWindow = "glfwGetCurrentContext";

    // One window per process, and the notification is a plain function with nowhere else to keep its counts.
    private static readonly int[] Presses = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;
    private static delegate* unmanaged[Cdecl]<nint> _currentWindow;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
        delegate* unmanaged[Cdecl]<nint, int, int, int, void>> _setHandler;
    private static string? _unreachable;
    private static bool _resolved, _reported;

    /// <summary>
    /// Puts the counting handler in front of raylib's on the window open now (call once per window, after it opens).
    /// A library it cannot find its way into is said once, in the log: quick clicks may then go unseen.
    /// </summary>
    public static void Install(Logger? log)
    {
        if (!_resolved)
        {
            _resolved = true;
            _unreachable = Resolve();
        }
        string? why = _unreachable ?? Hook();
        if (why == null || _reported) return;
        _reported = true;
        log?.Warning("[Input] clicks shorter than a frame may be missed: " + why);
    }

    /// <summary>Each window raylib opens gets its own handlers: the one open now gets the counting one in front.</summary>
    private static string? Hook()
    {
        nint window = _currentWindow();
        if (window == 0) return "no window is open on this thread";
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        var previous = _setHandler(window, ours);
        // Hooked twice on one window, the handler handed back is this one; raylib's is already kept.
        if ((nint)previous != (nint)ours) _raylibHandler = previous;
        Array.Clear(Presses);
        return null;
    }

    /// <summary>The presses of a button since the last call, and none for the next.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= Buttons) return 0;
        int n = Presses[button];
        Presses[button] = 0;
        return n;
    }

    private static string? Resolve()
    {
        if (!OperatingSystem.IsLinux()) return "the window library's button notification is reached only on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint library))
            return "raylib's library cannot be loaded by name";
        nint anchor = NativeLibrary.GetExport(library, Anchor);
        var (path, loadedAt) = LibraryOf(anchor);
        if (path == null) return "raylib's library file cannot be found";
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Find(path, [Anchor, SetCallback, CurrentWindow]); }
        catch (IOException e) { return "raylib's library cannot be read: " + e.Message; }
        if (!symbols.TryGetValue(Anchor, out ulong anchorOffset) || !symbols.TryGetValue(SetCallback, out ulong setOffset)
            || !symbols.TryGetValue(CurrentWindow, out ulong windowOffset))
            return "raylib's library keeps no symbol table for the window library's functions";
        // The table's offsets count from where the library was loaded: a table from another build of it would not agree.
        if (anchor - (nint)anchorOffset != loadedAt) return "raylib's symbol table does not match the library loaded";
        _currentWindow = (delegate* unmanaged[Cdecl]<nint>)(loadedAt + (nint)windowOffset);
        _setHandler = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadedAt + (nint)setOffset);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if ((uint)button < Buttons && action == Press) Presses[button]++;
        if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>The file a loaded function comes from, and where that file was loaded.</summary>
    private static (string? Path, nint LoadedAt) LibraryOf(nint address)
    {
        try
        {
            if (DlAddr(address, out var info) == 0 || info.FileName == 0) return (null, 0);
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            return path != null && File.Exists(path) ? (path, info.FileBase) : (null, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (null, 0); }
    }
}
