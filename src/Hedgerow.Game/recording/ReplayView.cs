using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Recording;

/// <summary>
/// What a person watching a replay sees and does: the view from any soldier's or bot's seat or from a free camera
/// (WASD, the mouse with its right button held), pause, speeds from 0.25× to 8×, jumps of 10 s and to the kills, and
/// a timeline to click or drag, with the key hints along the bottom. The match's own HUD (kill feed, scoreboard,
/// banner) shows the moment; the seat's soldier is its own. It moves the match's overview camera, the one the
/// match shows while this peer has no soldier deployed.
/// </summary>
public sealed class ReplayView : OverlayGui
{
    public const float FlySpeed = 12f;
    public const float FastFlySpeed = 40f;
    public const float LookDegreesPerPixel = 0.15f;
    public const double JumpSeconds = 10.0;
    public const float TimelineHeight = 18f;

    /// <summary>The seat that names the free camera.</summary>
    public const string FreeSeat = "free";

    /// <summary>Escape quits the game (a replay from the command line) rather than going back to the menu.</summary>
    public bool QuitOnLeave { get; set; }

    /// <summary>The seat and clock box sits below the match's own buttons and log lines.</summary>
    public const float InfoTop = 172f;

    private ReplayPlayer _player = null!;
    private ReplaySeat _seat = null!;
    private long[] _kills = [];
    private float _speed = 1f;
    private bool _paused;
    private string? _seatId;
    private bool _seatSeen;
    private Vector3 _freePosition = new(0f, 60f, -60f);
    private Vector2 _freeLook = new(25f, 0f);

    /// <summary>The watched soldier's or bot's id ("Player3", "NPC12"); null for the free camera.</summary>
    public string? SeatId => _seatId;

    public float Speed => _speed;

    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    protected override void Awake()
    {
        _player = ReplayPlayer.Of(App) ?? throw new InvalidOperationException("the replay view needs a replay playing");
        _seat = App.Services.Get<ReplaySeat>() ?? throw new InvalidOperationException("the replay view needs the replay's seat");
        _kills = _player.Recording.KillTimes().ToArray();
    }

    protected override void Update()
    {
        var input = Input.Of(App);
        if (input == null) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            if (QuitOnLeave) App.Quit();
            else _player.Stop();
            return;
        }
        if (input.GetKeyDown(KeyCode.Space)) _paused = !_paused;
        if (input.GetKeyDown(KeyCode.Equals) || input.GetKeyDown(KeyCode.UpArrow)) _speed = ReplayControlRules.StepSpeed(_speed, 1);
        if (input.GetKeyDown(KeyCode.Minus) || input.GetKeyDown(KeyCode.DownArrow)) _speed = ReplayControlRules.StepSpeed(_speed, -1);
        if (input.GetKeyDown(KeyCode.RightArrow)) _player.AskSeek(_player.Seconds + JumpSeconds);
        if (input.GetKeyDown(KeyCode.LeftArrow)) _player.AskSeek(_player.Seconds - JumpSeconds);
        if (input.GetKeyDown(KeyCode.N) && ReplayControlRules.KillJump(_kills, _player.Seconds, forward: true) is double next) _player.AskSeek(next);
        if (input.GetKeyDown(KeyCode.B) && ReplayControlRules.KillJump(_kills, _player.Seconds, forward: false) is double previous) _player.AskSeek(previous);
        if (input.GetKeyDown(KeyCode.E)) StepSeat(1);
        if (input.GetKeyDown(KeyCode.Q)) StepSeat(-1);
        if (input.GetKeyDown(KeyCode.F)) WatchFree();
        _player.Speed = _speed;
        _player.Paused = _paused;
        if (_seatId == null) Fly(input);
    }

    /// <summary>The seats in a fixed order: soldiers on the map, then bots, each by id.</summary>
    public List<string> Seats()
    {
        var seats = new List<string>();
        foreach (var (id, soldier) in PlayersManager.For(App))
            if (soldier.IsAlive() && soldier.Transform.Position.Y < CustomNetworkManager.PlayerCreationPosition.Y / 2) seats.Add(id);
        var bots = new List<string>();
        foreach (var (id, bot) in NpcManager.For(App))
            if (bot.IsAlive()) bots.Add(id);
        seats.Sort(IdOrder);
        bots.Sort(IdOrder);
        seats.AddRange(bots);
        return seats;
    }

    private static int IdOrder(string a, string b) => a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);

    /// <summary>Watches from a seat by id, or from the free camera with null.</summary>
    public void Watch(string? id)
    {
        _seatId = id;
        _seatSeen = false;
        var soldier = id == null ? null : PlayersManager.GetPlayer(App, id);
        _seat.Watched = soldier.IsAlive() ? soldier.NetId : 0;
    }

    /// <summary>The free camera takes over where the seat's eyes were (the last frame keeps them in the free camera's pose).</summary>
    private void WatchFree() => Watch(null);

    private static Vector2 LookOf(Quaternion rotation)
    {
        var euler = Rotations.ToEuler(rotation);
        return new Vector2(euler.X > 180f ? euler.X - 360f : euler.X, euler.Y);
    }

    private void StepSeat(int by)
    {
        var seats = Seats();
        if (seats.Count == 0) return;
        int at = _seatId == null ? (by > 0 ? -1 : seats.Count) : seats.IndexOf(_seatId);
        Watch(seats[((at + by) % seats.Count + seats.Count) % seats.Count]);
    }

    private void Fly(Input input)
    {
        float dt = Time.UnscaledDeltaTime;
        if (input.GetMouseButton((int)MouseButton.Right))
        {
            _freeLook.Y += input.MouseDelta.X * LookDegreesPerPixel;
            _freeLook.X = Math.Clamp(_freeLook.X + input.MouseDelta.Y * LookDegreesPerPixel, -89f, 89f);
        }
        var rotation = Rotations.Euler(_freeLook.X, _freeLook.Y, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 move = Vector3.Zero;
        if (input.GetKey(KeyCode.W)) move += forward;
        if (input.GetKey(KeyCode.S)) move -= forward;
        if (input.GetKey(KeyCode.D)) move += right;
        if (input.GetKey(KeyCode.A)) move -= right;
        float speed = input.GetKey(KeyCode.LeftShift) ? FastFlySpeed : FlySpeed;
        if (move != Vector3.Zero) _freePosition += Vector3.Normalize(move) * speed * dt;
    }

    /// <summary>Where the view is now: the seat's eyes, or the free camera.</summary>
    private (Vector3 Position, Quaternion Rotation)? Eye()
    {
        if (_seatId == null) return (_freePosition, Rotations.Euler(_freeLook.X, _freeLook.Y, 0f));
        if (PlayersManager.GetPlayer(App, _seatId) is { } soldier && soldier.IsAlive())
        {
            var head = soldier.playerCam.IsAlive() ? soldier.playerCam : soldier.Transform;
            var look = Rotations.Euler(soldier._lookDir.X, soldier._lookDir.Y, 0f);
            return (head.Position, soldier._lookDir == Vector2.Zero ? head.Rotation : look);
        }
        if (NpcManager.GetNpc(App, _seatId) is { } bot && bot.IsAlive())
        {
            var head = bot.weaponCam.IsAlive() ? bot.weaponCam : bot.Transform;
            return (head.Position, head.Rotation);
        }
        return null;
    }

    protected override void LateUpdate()
    {
        // A seat whose soldier or bot is gone (a bot removed after its death) falls back to the free camera where it
        // stood; one asked for before it is in the match waits for it, seen from the free camera meanwhile.
        var eye = Eye();
        if (eye != null && _seatId != null) _seatSeen = true;
        if (eye == null && _seatSeen) Watch(null);
        eye ??= (_freePosition, Rotations.Euler(_freeLook.X, _freeLook.Y, 0f));
        if (_seatId != null && _seatSeen) (_freePosition, _freeLook) = (eye.Value.Position, LookOf(eye.Value.Rotation));
        var match = GameManager.Of(App);
        // The deploy button and the team choice are the player's own, and a replay has no player.
        if (match?.bottomBanner is { } banner && banner.IsAlive())
        {
            banner.Alpha = 0f;
            banner.Interactable = false;
            banner.BlocksRaycasts = false;
        }
        var camera = match?.sceneCamera;
        if (!camera.IsAlive()) return;
        camera.Transform.SetPositionAndRotation(eye.Value.Position, eye.Value.Rotation);
    }

    public override void OnGui(ImGuiLike gui)
    {
        var screen = Engine.Rendering.Screen.Of(App);
        float w = screen.Width, h = screen.Height;
        double length = _player.Recording.LengthMilliseconds / 1000.0;

        // The seat and the moment, top left.
        gui.Box(new Rect(8f, InfoTop, 420f, 52f));
        gui.Label(new Rect(14f, InfoTop + 4f, 410f, 22f), SeatLine(), richText: false);
        string state = _paused ? RecordingTexts.Paused.In(Language) : ReplayControlRules.SpeedText(_speed);
        gui.Label(new Rect(14f, InfoTop + 26f, 410f, 22f),
            $"{RecordingTexts.ReplayTitle.In(Language)}  {ReplayControlRules.Clock(_player.Seconds)} / {ReplayControlRules.Clock(length)}   {state}", richText: false);

        // The timeline with the kills marked; a click or a drag jumps.
        var bar = new Rect(16f, h - 58f, w - 32f, TimelineHeight);
        foreach (long ms in _kills)
        {
            float x = bar.X + (float)(ms / 1000.0 / Math.Max(1.0, length)) * bar.Width;
            gui.Box(new Rect(x - 1f, bar.Y - 6f, 2f, 5f), new Color(1f, 0.3f, 0.2f, 0.9f));
        }
        float asked = gui.Slider(bar, (float)_player.Seconds, 0f, (float)Math.Max(1.0, length));
        if (Math.Abs(asked - _player.Seconds) > 0.25) _player.AskSeek(asked);

        gui.Box(new Rect(0f, h - 32f, w, 32f));
        gui.Label(new Rect(12f, h - 28f, w - 24f, 24f), RecordingTexts.KeyHints.In(Language), richText: false);
    }

    /// <summary>The player's language, for every word the replay shows.</summary>
    private Language Language => GameLanguage.Of(App).Current;

    private string SeatLine()
    {
        if (_seatId == null || !_seatSeen) return RecordingTexts.FreeCamera.In(Language);
        if (PlayersManager.GetPlayer(App, _seatId) is { } soldier && soldier.IsAlive())
            return $"{soldier._playerID} ({soldier.team})   {RecordingTexts.Health.In(Language)} {Math.Max(0, soldier.health)}   {RecordingTexts.Kills.In(Language)} {soldier.killCount}";
        if (NpcManager.GetNpc(App, _seatId) is { } bot && bot.IsAlive())
            return $"{_seatId} ({bot.team})   {RecordingTexts.Health.In(Language)} {Math.Max(0, bot.health)}   {RecordingTexts.Kills.In(Language)} {bot.kills}";
        return RecordingTexts.FreeCamera.In(Language);
    }
}
