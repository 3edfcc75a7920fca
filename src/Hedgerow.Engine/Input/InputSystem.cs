using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Input;

/// <summary>
/// Joins an application's <see cref="Input"/> to its frame: at the very start of each frame the sources are polled,
/// the frame's answers are taken, the UI routes pointers (and feeds on-screen sticks), then named inputs resolve.
/// Registers the input in the application's services so <c>Input.Of(app)</c> and <c>Input.Current</c> find it.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly Application _app;
    private readonly List<IInputSource> _sources = new(2);
    private readonly List<IInputFrameProcessor> _processors = new(2);

    public InputSystem(Application app, InputBindings? bindings = null)
    {
        _app = app;
        Input = new Input(bindings, app.Log);
        app.Services.Set(Input);
        app.Services.Set(this);
    }

    /// <summary>Creates the input system, adds it to the application and returns it.</summary>
    public static InputSystem Install(Application app, InputBindings? bindings = null)
    {
        var existing = app.GetSystem<InputSystem>();
        if (existing != null) return existing;
        var system = new InputSystem(app, bindings);
        app.AddSystem(system);
        return system;
    }

    public Input Input { get; }

    public int Order => -1000;

    public void AddSource(IInputSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public void AddProcessor(IInputFrameProcessor processor)
    {
        if (!_processors.Contains(processor)) _processors.Add(processor);
    }

    public void RemoveProcessor(IInputFrameProcessor processor) => _processors.Remove(processor);

    public void EarlyUpdate()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Poll(Input);
        Input.BeginFrame(_app.Time.UnscaledDeltaTime);
        for (int i = 0; i < _processors.Count; i++)
        {
            try
            {
                _processors[i].ProcessInputFrame(Input);
            }
            catch (Exception e)
            {
                _app.Log.Exception(e, _processors[i].GetType().Name);
            }
        }
        Input.ResolveNamed();
    }
}
