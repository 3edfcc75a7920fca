using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.HeadlessClient;

/// <summary>
/// Plays the local soldier from a script by feeding the same keys and mouse a person would: movement keys held for
/// seconds, the mouse moved to turn, the fire and grenade buttons, the deploy button and the chat line. Time is real
/// time, so the pace is a person's whatever the frame rate; every wait is bounded. Logs each action under
/// "[HeadlessClient]", beside what the game itself logs.
/// </summary>
public sealed class ScriptedPlayer : IInputSource
{
    public const string LogPrefix = "[HeadlessClient] ";

    /// <summary>Degrees a second a person turns at, moving the mouse steadily.</summary>
    public const float TurnRate = 120f;

    /// <summary>Longest the soldier is waited for, to appear or to deploy, before the step is given up.</summary>
    public const float SoldierWaitSeconds = 60f;

    private readonly Application _app;
    private readonly IReadOnlyList<PlayStep> _steps;
    private readonly IEnumerator _run;
    private Input? _input;
    private bool _wasDeployed;
    private bool _grenadeThrownThisLife;

    public ScriptedPlayer(Application app, IReadOnlyList<PlayStep> steps)
    {
        _app = app;
        _steps = steps;
        _run = Run();
    }

    /// <summary>Installs the player as an input source of the application's input.</summary>
    public static ScriptedPlayer Install(Application app, IReadOnlyList<PlayStep> steps)
    {
        var player = new ScriptedPlayer(app, steps);
        InputSystem.Install(app).AddSource(player);
        return player;
    }

    public void Poll(Input input)
    {
        _input = input;
        // Looking with the mouse needs the cursor captured, as the match's own controls capture it on a desktop.
        input.CursorCaptured = true;
        bool deployed = Deployed(Soldier);
        if (deployed && !_wasDeployed) _grenadeThrownThisLife = false;
        _wasDeployed = deployed;
        _run.MoveNext();
    }

    private double Now => _app.Time.UnscaledTimeAsDouble;

    private PlayerControl? Soldier =>
        PlayersManager.For(_app).Values.FirstOrDefault(p => p.IsAlive() && p.IsLocalPlayer);

    private static bool Deployed(PlayerControl? s) => s != null && s.ready;

    private void Log(string text) => _app.Log.Info(LogPrefix + text);

    private IEnumerator Run()
    {
        // Nothing to play until the soldier exists in the match scene.
        while (Soldier == null) yield return null;
        Log("in the match as " + Soldier._playerID);
        while (true)
        {
            foreach (PlayStep step in _steps)
            {
                if (step is PlayStep.Repeat) break;
                IEnumerator inner = Do(step);
                while (inner.MoveNext()) yield return null;
                ReleaseAll();
            }
            yield return null;
        }
    }

    private IEnumerator Do(PlayStep step) => step switch
    {
        PlayStep.Wait w => Wait(w.Seconds),
        PlayStep.Deploy => Deploy(),
        PlayStep.Move m => Move(m.Direction, m.Seconds),
        PlayStep.Turn t => Turn(t.Degrees),
        PlayStep.Shoot s => Shoot(s.Seconds),
        PlayStep.Throw => Throw(),
        PlayStep.Chat c => Chat(c.Text),
        _ => Wait(0f),
    };

    private IEnumerator Wait(float seconds)
    {
        double end = Now + seconds;
        while (Now < end) yield return null;
    }

    /// <summary>The deploy button, pressed as the match screen offers it: once to take the suggested point, again to go.</summary>
    private IEnumerator Deploy()
    {
        if (Deployed(Soldier)) yield break;
        double give = Now + SoldierWaitSeconds;
        while (Now < give)
        {
            PlayerControl? soldier = Soldier;
            if (soldier == null) { yield return null; continue; }
            if (Deployed(soldier))
            {
                Vector3 at = soldier.Transform.Position;
                Log(string.Create(CultureInfo.InvariantCulture, $"deployed at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}) in team {soldier.team}"));
                yield break;
            }
            GameManager? match = GameManager.Of(_app);
            if (match != null && soldier.team != TeamNames.Lobby && soldier.respawnTimer <= 0f && match.respawnButtonInteractable)
                match.RespawnPlayer();
            yield return null;
        }
        _app.Log.Warning(LogPrefix + $"could not deploy within {SoldierWaitSeconds:0} s");
    }

    /// <summary>Steps that act in the field deploy first when the soldier is dead or waiting.</summary>
    private IEnumerator InTheField()
    {
        if (Deployed(Soldier)) yield break;
        IEnumerator deploy = Deploy();
        while (deploy.MoveNext()) yield return null;
    }

    private IEnumerator Move(MoveDirection direction, float seconds)
    {
        IEnumerator field = InTheField();
        while (field.MoveNext()) yield return null;
        PlayerControl? soldier = Soldier;
        if (!Deployed(soldier)) yield break;
        Vector3 from = soldier!.Transform.Position;
        KeyCode key = direction switch
        {
            MoveDirection.Forward => KeyCode.W,
            MoveDirection.Back => KeyCode.S,
            MoveDirection.Left => KeyCode.A,
            _ => KeyCode.D,
        };
        double end = Now + seconds;
        while (Now < end && Deployed(soldier))
        {
            _input!.SetKey(key, true);
            yield return null;
        }
        _input!.SetKey(key, false);
        if (!soldier.IsAlive()) yield break;
        Vector3 to = soldier.Transform.Position;
        float moved = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        Log(string.Create(CultureInfo.InvariantCulture, $"moved {moved:0.0} m {direction.ToString().ToLowerInvariant()}"));
    }

    /// <summary>Moves the mouse until the view has turned the given angle, at a person's rate, read back from the soldier.</summary>
    private IEnumerator Turn(float degrees)
    {
        IEnumerator field = InTheField();
        while (field.MoveNext()) yield return null;
        PlayerControl? soldier = Soldier;
        if (!Deployed(soldier)) yield break;
        float lastYaw = soldier!.Transform.EulerAngles.Y;
        float turned = 0f;
        double start = Now;
        double give = start + MathF.Abs(degrees) / TurnRate + 2.0;
        while (Now < give && Deployed(soldier))
        {
            float yaw = soldier.Transform.EulerAngles.Y;
            turned += DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            if (MathF.Abs(degrees - turned) < 1f) break;
            float wanted = MathF.Sign(degrees) * MathF.Min(MathF.Abs(degrees), TurnRate * (float)(Now - start));
            // A small push toward where the view should be by now; the soldier's own look settles the rest.
            float push = Math.Clamp(wanted - turned, -20f, 20f);
            _input!.AddMouseDelta(new Vector2(push, 0f));
            yield return null;
        }
        Log(string.Create(CultureInfo.InvariantCulture, $"turned {turned:0} degrees"));
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private IEnumerator Shoot(float seconds)
    {
        IEnumerator field = InTheField();
        while (field.MoveNext()) yield return null;
        PlayerControl? soldier = Soldier;
        if (!Deployed(soldier)) yield break;
        int shots = 0;
        int lastAmmo = soldier!.playerWeapon?.ammo ?? 0;
        double end = Now + seconds;
        while (Now < end && Deployed(soldier))
        {
            _input!.SetMouseButton(MouseButton.Left, true);
            yield return null;
            int ammo = soldier.playerWeapon?.ammo ?? 0;
            if (ammo < lastAmmo) shots += lastAmmo - ammo;
            lastAmmo = ammo;
        }
        _input!.SetMouseButton(MouseButton.Left, false);
        Log($"fired {shots} shot{(shots == 1 ? "" : "s")}");
    }

    /// <summary>The grenade key; one grenade a life, as the match screen's grenade button allows.</summary>
    private IEnumerator Throw()
    {
        IEnumerator field = InTheField();
        while (field.MoveNext()) yield return null;
        PlayerControl? soldier = Soldier;
        if (!Deployed(soldier)) yield break;
        if (_grenadeThrownThisLife)
        {
            Log("no grenade left in this life");
            yield break;
        }
        double give = Now + 2.0;
        // Held across frames: a tap shorter than a frame would be missed, as a real key's would.
        while (Now < give && soldier!.grenadeStates == 0 && Deployed(soldier))
        {
            _input!.SetKey(KeyCode.G, true);
            yield return null;
        }
        _input!.SetKey(KeyCode.G, false);
        if (soldier!.grenadeStates == 0) yield break;
        _grenadeThrownThisLife = true;
        Log("threw a grenade");
        while (soldier.IsAlive() && soldier.grenadeStates != 0 && Now < give + 2.0) yield return null;
    }

    /// <summary>Sends what the chat field would on Enter, and waits for the field's lock to open again.</summary>
    private IEnumerator Chat(string text)
    {
        double give = Now + SoldierWaitSeconds;
        while (Soldier is not { } soldier || soldier.chatCoolDown >= 0f)
        {
            if (Now >= give) yield break;
            yield return null;
        }
        Soldier!.SendChatFromInput(text);
        Log("said: " + text);
    }

    private void ReleaseAll()
    {
        if (_input == null) return;
        foreach (KeyCode key in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.G })
            _input.SetKey(key, false);
        _input.SetMouseButton(MouseButton.Left, false);
    }
}
