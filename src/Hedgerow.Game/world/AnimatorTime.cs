using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.World;

/// <summary>
/// Scrubs its animator's "CircleAround" state by time instead of playing it: the state runs through once every ten
/// seconds, whatever its length, and starts again from its first frame.
/// </summary>
public sealed class AnimatorTime : Component
{
    public const string StateName = "CircleAround";
    /// <summary>Share of the state passed per second.</summary>
    public const float Rate = 0.1f;

    private Animator? anim;
    /// <summary>Normalised play position, 0..1.</summary>
    public float slider;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim != null) anim.Speed = 0f;
    }

    protected override void Update()
    {
        slider = Advance(slider, Time.DeltaTime);
        anim?.Play(StateName, -1, slider);
    }

    /// <summary>The play position after <paramref name="deltaTime"/>; past the end it starts over at 0.</summary>
    public static float Advance(float slider, float deltaTime)
    {
        slider += deltaTime * Rate;
        return slider > 1f ? 0f : slider;
    }
}
