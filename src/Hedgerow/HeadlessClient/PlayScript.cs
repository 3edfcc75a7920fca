using System.Globalization;

namespace Hedgerow.HeadlessClient;

/// <summary>One thing the scripted player does, at a human pace.</summary>
public abstract record PlayStep
{
    /// <summary>Waits this many seconds of real time, touching nothing.</summary>
    public sealed record Wait(float Seconds) : PlayStep;

    /// <summary>Presses the deploy button until the soldier is in the field (after the death wait, if any).</summary>
    public sealed record Deploy : PlayStep;

    /// <summary>Holds a movement key for this many seconds.</summary>
    public sealed record Move(MoveDirection Direction, float Seconds) : PlayStep;

    /// <summary>Turns the view this many degrees to the right (left when negative) with the mouse.</summary>
    public sealed record Turn(float Degrees) : PlayStep;

    /// <summary>Holds the fire button for this many seconds.</summary>
    public sealed record Shoot(float Seconds) : PlayStep;

    /// <summary>Taps the grenade button.</summary>
    public sealed record Throw : PlayStep;

    /// <summary>Sends a chat line as the chat field would.</summary>
    public sealed record Chat(string Text) : PlayStep;

    /// <summary>Goes back to the first step.</summary>
    public sealed record Repeat : PlayStep;
}

public enum MoveDirection { Forward, Back, Left, Right }

/// <summary>
/// The headless client's play script: one step a line ("wait S", "deploy", "move forward|back|left|right S",
/// "turn DEGREES", "shoot S", "throw", "chat TEXT", "repeat"); "#" starts a remark, blank lines are skipped.
/// </summary>
public static class PlayScript
{
    /// <summary>Longest a single timed step may last; a longer one is a typing slip, not a plan.</summary>
    public const float MaxStepSeconds = 600f;

    /// <summary>
    /// What a headless client plays when no script is given: deploy, walk, look round, fire, throw, chat, and so on
    /// again, about one action a second, as a person would.
    /// </summary>
    public const string BuiltIn = """
        deploy
        wait 1
        move forward 2
        turn 60
        shoot 1.5
        move right 1
        turn -120
        throw
        wait 2
        chat hello from a headless client
        shoot 1
        move back 1.5
        turn 60
        wait 2
        repeat
        """;

    /// <summary>Reads a script; false with an error naming the line for anything it cannot follow.</summary>
    public static bool TryParse(string text, out IReadOnlyList<PlayStep> steps, out string error)
    {
        var list = new List<PlayStep>();
        steps = list;
        error = "";
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int remark = line.IndexOf('#');
            if (remark >= 0) line = line[..remark];
            line = line.Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            PlayStep? step = ParseStep(word, rest, out string why);
            if (step == null)
            {
                error = $"line {n + 1} (\"{line}\"): {why}";
                return false;
            }
            list.Add(step);
        }
        if (list.Count == 0)
        {
            error = "the script has no steps";
            return false;
        }
        if (list.All(s => s is PlayStep.Repeat or PlayStep.Wait { Seconds: 0f }))
        {
            error = "the script does nothing but repeat itself";
            return false;
        }
        return true;
    }

    private static PlayStep? ParseStep(string word, string rest, out string why)
    {
        why = "";
        switch (word)
        {
            case "wait":
                return Seconds(rest, out float w, out why) ? new PlayStep.Wait(w) : null;
            case "deploy":
                return NoArgument(rest, out why) ? new PlayStep.Deploy() : null;
            case "move":
            {
                int space = rest.IndexOf(' ');
                string dir = space < 0 ? rest : rest[..space];
                MoveDirection? d = dir switch
                {
                    "forward" => MoveDirection.Forward,
                    "back" => MoveDirection.Back,
                    "left" => MoveDirection.Left,
                    "right" => MoveDirection.Right,
                    _ => null,
                };
                if (d == null)
                {
                    why = "move needs forward, back, left or right, then seconds";
                    return null;
                }
                return Seconds(space < 0 ? "" : rest[(space + 1)..].Trim(), out float m, out why) ? new PlayStep.Move(d.Value, m) : null;
            }
            case "turn":
                if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float deg) || !float.IsFinite(deg) || MathF.Abs(deg) > 360f)
                {
                    why = "turn needs degrees from -360 to 360";
                    return null;
                }
                return new PlayStep.Turn(deg);
            case "shoot":
                return Seconds(rest, out float s, out why) ? new PlayStep.Shoot(s) : null;
            case "throw":
                return NoArgument(rest, out why) ? new PlayStep.Throw() : null;
            case "chat":
                if (rest.Length == 0)
                {
                    why = "chat needs the text to say";
                    return null;
                }
                return new PlayStep.Chat(rest);
            case "repeat":
                return NoArgument(rest, out why) ? new PlayStep.Repeat() : null;
            default:
                why = $"unknown step '{word}' (wait, deploy, move, turn, shoot, throw, chat, repeat)";
                return null;
        }
    }

    private static bool Seconds(string text, out float seconds, out string why)
    {
        why = "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds)
            && seconds >= 0f && seconds <= MaxStepSeconds)
            return true;
        why = $"needs seconds from 0 to {MaxStepSeconds:0}, got '{text}'";
        return false;
    }

    private static bool NoArgument(string text, out string why)
    {
        why = text.Length == 0 ? "" : $"takes nothing after it, got '{text}'";
        return text.Length == 0;
    }
}
