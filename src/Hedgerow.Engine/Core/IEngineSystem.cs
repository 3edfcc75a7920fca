namespace Hedgerow.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame: input and network receive before the updates, physics after the
/// fixed updates, network send and presentation after the late updates. Systems run in ascending <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;

    /// <summary>Start of the frame, before any component runs (input, network receive).</summary>
    void EarlyUpdate() { }

    /// <summary>Once per physics step, after every component's FixedUpdate.</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>After the frame's updates, timers and waiting sequences, before any LateUpdate (animation poses).</summary>
    void BeforeLateUpdate() { }

    /// <summary>End of the frame, after late updates and destruction (network send, audio, drawing).</summary>
    void LateFrame() { }

    /// <summary>The application is shutting down.</summary>
    void Shutdown() { }
}
