using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Match;

/// <summary>
/// A start point of the match scene. It serves the team named by its parent object ("Red" or "Blue") and is
/// listed while it is enabled.
/// </summary>
public sealed class StartPosition : Component
{
    private sealed class Registry
    {
        public readonly List<StartPosition> Points = new();
    }

    /// <summary>The start points registered in an application, in the order they were enabled.</summary>
    public static IReadOnlyList<StartPosition> All(Application app) => app.Services.GetOrCreate(() => new Registry()).Points;

    /// <summary>The team this point serves: the name of its parent object.</summary>
    public string TeamName => Transform.Parent?.GameObject.Name ?? "";

    protected override void OnEnable() => App.Services.GetOrCreate(() => new Registry()).Points.Add(this);

    protected override void OnDisable() => App.Services.GetOrCreate(() => new Registry()).Points.Remove(this);
}
