using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Opacity and usability for a whole branch of the UI. A group's values combine with those of the groups above it
/// (alphas multiply, the flags must all be on) unless <see cref="IgnoreParentGroups"/> starts a fresh chain here.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Controls below can be pressed, dragged, typed into and selected.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The branch takes part in pointer ray casts at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every group from this object up to its canvas.</summary>
    public static GroupState Resolve(GameObject go)
    {
        var state = GroupState.Default;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                state = state.Combine(g);
                if (g.IgnoreParentGroups) break;
            }
            if (t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return state;
    }
}

/// <summary>Opacity and flags that apply at one point of the UI tree.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Default = new(1f, true, true);

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);

    /// <summary>A group below a parent state: fresh when it ignores its parents.</summary>
    public GroupState Below(CanvasGroup g) => g.IgnoreParentGroups ? Default.Combine(g) : Combine(g);
}
