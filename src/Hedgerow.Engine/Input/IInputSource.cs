namespace Hedgerow.Engine.Input;

/// <summary>
/// Where device state comes from: a window library on the desktop, a script in a test. Called once at the start
/// of every frame, before the frame's state is taken; it writes the devices' current state into the feed methods of
/// <see cref="Input"/> (SetKey, SetMousePosition, AddMouseDelta, SetTouches, TypeCharacter...).
/// </summary>
public interface IInputSource
{
    void Poll(Input input);
}

/// <summary>
/// Work that must see this frame's device state before named inputs are resolved, such as the UI's pointer routing,
/// which decides whether a press belongs to a button on screen and feeds virtual joysticks.
/// </summary>
public interface IInputFrameProcessor
{
    void ProcessInputFrame(Input input);
}
