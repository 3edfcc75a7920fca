namespace Hedgerow.Engine.Input;

public enum MouseAxis
{
    None,
    X,
    Y,
    Wheel,
}

/// <summary>
/// One named axis or button and what drives it from keyboard and mouse. Buttons are axes too: 1 while held.
/// Key-driven axes glide toward their target (<see cref="Sensitivity"/> units per second) and back to rest
/// (<see cref="Gravity"/>); mouse axes are the frame's pointer movement times <see cref="Sensitivity"/>.
/// </summary>
public sealed class InputBinding
{
    public InputBinding(string name) => Name = name;

    public string Name { get; }
    public List<KeyCode> PositiveKeys { get; } = new(2);
    public List<KeyCode> NegativeKeys { get; } = new(2);
    public List<MouseButton> MouseButtons { get; } = new(1);

    /// <summary>Mouse buttons that push an axis the negative way, as <see cref="NegativeKeys"/> do.</summary>
    public List<MouseButton> NegativeMouseButtons { get; } = new(0);
    public MouseAxis MouseAxis { get; set; }

    /// <summary>Units per second toward the pressed direction; for mouse axes, units per pixel.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second back to rest once the keys are released.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite direction starts from rest instead of gliding through it.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>
    /// Mouse movement and mouse buttons count only while the cursor is captured, so moving the pointer to a menu or
    /// clicking a HUD button does not also turn the view or fire.
    /// </summary>
    public bool MouseNeedsCapturedCursor { get; set; } = true;

    /// <summary>Makes a button-like binding read 1 the frame it is pressed and 0 the frame it is released.</summary>
    public InputBinding Instant()
    {
        Sensitivity = 1000f;
        Gravity = 1000f;
        return this;
    }

    public InputBinding Keys(params KeyCode[] positive)
    {
        PositiveKeys.AddRange(positive);
        return this;
    }

    public InputBinding NegativeKeysAre(params KeyCode[] negative)
    {
        NegativeKeys.AddRange(negative);
        return this;
    }

    public InputBinding Mouse(params MouseButton[] buttons)
    {
        MouseButtons.AddRange(buttons);
        return this;
    }
}
