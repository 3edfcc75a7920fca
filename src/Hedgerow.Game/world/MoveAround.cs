using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;

namespace Hedgerow.Game.World;

/// <summary>Moves its object in its own axes with the movement axes ("Horizontal" sideways, "Vertical" forward).</summary>
public sealed class MoveAround : Component
{
    /// <summary>Metres per second at full input.</summary>
    public float speed = 1f;

    protected override void Update()
    {
        var input = Input.Of(App);
        if (input == null) return;
        var move = new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical")) * speed * Time.DeltaTime;
        if (move != Vector3.Zero) Transform.Translate(move);
    }
}
