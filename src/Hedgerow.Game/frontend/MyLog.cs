using System.Text;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>The kinds of log line the console tells apart.</summary>
public enum MyLogType
{
    Log,
    Warning,
    Error,
    Exception,
    Assert,
}

/// <summary>
/// The on-screen log console: while listening it shows warnings in orange and errors in red over the game, newest
/// at the bottom, and empties itself <see cref="hideAfter"/> seconds after the last line of any kind (plain lines
/// only keep it alive) or as soon as its text passes 10000 characters. The chat command "/debug" toggles it.
/// </summary>
public sealed class MyLog : OverlayGui
{
    public const int MaxLength = 10000;
    public const float FontSize = 12f;

    public bool debug = true;
    public float hideAfter = 60f;

    private string myLog = "";
    private readonly Queue<string> myLogQueue = new();
    private float cleanTimer;
    private readonly object _gate = new();
    private bool _listening;
    private Logger? _log;

    /// <summary>The console's current text.</summary>
    public string Text
    {
        get { lock (_gate) return myLog; }
    }

    public bool IsListening => _listening;

    /// <summary>The application's console, if one exists.</summary>
    public static MyLog? Of(Engine.Core.Application app) => app.FindObjectOfType<MyLog>(includeInactive: true);

    protected override void Awake()
    {
        if (debug) EnableLog();
    }

    public void EnableLog()
    {
        if (!_listening)
        {
            _log = App.Log;
            _log.MessageLogged += OnMessageLogged;
            _listening = true;
        }
        App.Log.Warning("[Logger] Enabled debug");
    }

    public void DisableLog()
    {
        App.Log.Warning("[Logger] Disabled debug");
        if (_listening && _log != null) _log.MessageLogged -= OnMessageLogged;
        _listening = false;
    }

    public void ToggleLog()
    {
        bool wasOn = debug;
        debug = !debug;
        if (wasOn) DisableLog();
        else EnableLog();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (debug) DisableLog();
    }

    protected override void OnDestroy()
    {
        if (_listening && _log != null) _log.MessageLogged -= OnMessageLogged;
        _listening = false;
    }

    // Our log has three levels; an exception arrives as an error whose text already carries its stack trace.
    private void OnMessageLogged(LogLevel level, string message) =>
        HandleLog(message, "", level switch
        {
            LogLevel.Error => MyLogType.Error,
            LogLevel.Warning => MyLogType.Warning,
            _ => MyLogType.Log,
        });

    /// <summary>The log listener. It may be called from any thread that logs.</summary>
    public void HandleLog(string logString, string stackTrace, MyLogType type)
    {
        lock (_gate)
        {
            cleanTimer = hideAfter;
            string entry = type switch
            {
                MyLogType.Error or MyLogType.Exception => "\n <color=red>" + logString + "</color>",
                MyLogType.Warning => "\n <color=#ffa500ff>" + logString + "</color>",
                _ => "",
            };
            myLogQueue.Enqueue(entry);
            if (type == MyLogType.Exception) myLogQueue.Enqueue("\n" + stackTrace);
            var joined = new StringBuilder(myLog.Length + entry.Length + 16);
            foreach (string e in myLogQueue) joined.Append(e);
            myLog = joined.ToString();
        }
    }

    protected override void Update()
    {
        lock (_gate)
        {
            if (cleanTimer == 0f || myLog.Length > MaxLength)
            {
                myLog = "";
                myLogQueue.Clear();
            }
            cleanTimer = Mathf.MoveTowards(cleanTimer, 0f, App.Time.DeltaTime);
        }
    }

    public override void OnGui(ImGuiLike gui)
    {
        string text = Text;
        if (text.Length == 0) return;
        var input = Engine.Input.Input.Of(App);
        float w = input?.ScreenWidth ?? 1280, h = input?.ScreenHeight ?? 720;
        float size = gui.Style.FontSize;
        gui.Style.FontSize = FontSize;
        try
        {
            // A dark backing the size of the text keeps the console readable over the menu's panels and the world.
            if (!ReferenceEquals(text, _measuredText))
            {
                _measuredText = text;
                _widestLine = WidestVisibleLine(text);
            }
            float width = MathF.Min(w - 10f, _widestLine * FontSize * 0.62f + 16f);
            if (_measuredHeight > 0f) gui.Box(new Rect(4, 100, width, _measuredHeight + 6f), Backing);
            _measuredHeight = gui.Label(new Rect(10, 100, w, h), text);
        }
        finally { gui.Style.FontSize = size; }
    }

    private static readonly Color Backing = new(0f, 0f, 0f, 0.55f);
    private string? _measuredText;
    private int _widestLine;
    private float _measuredHeight;

    /// <summary>Characters in the longest line once rich-text tags are left out.</summary>
    private static int WidestVisibleLine(string text)
    {
        int widest = 0, line = 0;
        bool inTag = false;
        foreach (char c in text)
        {
            if (c == '\n') { widest = Math.Max(widest, line); line = 0; continue; }
            if (c == '<') { inTag = true; continue; }
            if (inTag) { if (c == '>') inTag = false; continue; }
            line++;
        }
        return Math.Max(widest, line);
    }
}
