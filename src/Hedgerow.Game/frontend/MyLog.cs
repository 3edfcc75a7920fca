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

    /// <summary>
    /// Set while a screen that needs the console's corner is open (the match's scoreboard, whose first rows lie
    /// under it): the console goes on listening and keeping its lines, and draws again once the screen closes.
    /// </summary>
    public bool stepAside;

    private string myLog = "";
    private readonly Queue<string> myLogQueue = new();
    // The same entries as drawn: each one's own colour and its text exactly as logged. Lines carry texts other
    // peers sent (names, teams, chat), so the console draws them as plain text and never reads markup in them.
    private readonly List<ConsoleLine> _lines = new();
    private ConsoleLine[] _drawn = [];
    private int _version, _drawnVersion = -1;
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
            if (type is MyLogType.Error or MyLogType.Exception) _lines.Add(new ConsoleLine(ErrorColour, " " + logString));
            else if (type == MyLogType.Warning) _lines.Add(new ConsoleLine(WarningColour, " " + logString));
            if (type == MyLogType.Exception)
            {
                myLogQueue.Enqueue("\n" + stackTrace);
                _lines.Add(new ConsoleLine(Color.White, stackTrace));
            }
            _version++;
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
                _lines.Clear();
                _version++;
            }
            cleanTimer = Mathf.MoveTowards(cleanTimer, 0f, App.Time.DeltaTime);
        }
    }

    /// <summary>One console line as drawn: its colour and its text, shown as it was logged.</summary>
    public readonly record struct ConsoleLine(Color Colour, string Text);

    public static readonly Color ErrorColour = new(1f, 0f, 0f, 1f);
    public static readonly Color WarningColour = Color.FromBytes(0xff, 0xa5, 0x00, 0xff);

    /// <summary>The lines the console draws, oldest first.</summary>
    public ConsoleLine[] Lines
    {
        get
        {
            lock (_gate)
            {
                if (_drawnVersion != _version)
                {
                    _drawn = _lines.ToArray();
                    _drawnVersion = _version;
                    _widestLine = 0;
                    foreach (ConsoleLine line in _drawn)
                        foreach (string part in line.Text.Split('\n'))
                            _widestLine = Math.Max(_widestLine, part.Length);
                }
                return _drawn;
            }
        }
    }

    public override void OnGui(ImGuiLike gui)
    {
        if (stepAside) return;
        ConsoleLine[] lines = Lines;
        if (lines.Length == 0) return;
        var input = Engine.Input.Input.Of(App);
        float w = input?.ScreenWidth ?? 1280, h = input?.ScreenHeight ?? 720;
        float size = gui.Style.FontSize;
        gui.Style.FontSize = FontSize;
        try
        {
            // A dark backing the size of the text keeps the console readable over the menu's panels and the world.
            float width = MathF.Min(w - 10f, _widestLine * FontSize * 0.62f + 16f);
            if (_measuredHeight > 0f) gui.Box(new Rect(4, 100, width, _measuredHeight + 6f), Backing);
            // Every entry starts on a line of its own, the first one under an empty line, as the console always read.
            float y = 100f + gui.Metrics.LineHeight(FontSize);
            foreach (ConsoleLine line in lines) y += gui.Label(new Rect(10, y, w, h), line.Text, line.Colour, richText: false);
            _measuredHeight = y - 100f;
        }
        finally { gui.Style.FontSize = size; }
    }

    private static readonly Color Backing = new(0f, 0f, 0f, 0.55f);
    private int _widestLine;
    private float _measuredHeight;
}
