using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Animation;

/// <summary>
/// Poses every enabled animator of an application once per frame, after the updates and waiting sequences and
/// before LateUpdate. Joins the application by itself when the first animator is enabled.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Application _app;
    private readonly List<Animator> _animators = new();

    private AnimationSystem(Application app) => _app = app;

    /// <summary>Runs with the other presentation work; animators have no order among themselves.</summary>
    public int Order => 0;

    public int Count => _animators.Count;

    public static AnimationSystem For(Application app)
    {
        var system = app.Services.Get<AnimationSystem>();
        if (system != null) return system;
        system = new AnimationSystem(app);
        app.Services.Set(system);
        app.AddSystem(system);
        return system;
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public void BeforeLateUpdate()
    {
        float dt = _app.Time.FrameDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled && a.IsInitialized) a.Evaluate(dt);
        }
    }
}
