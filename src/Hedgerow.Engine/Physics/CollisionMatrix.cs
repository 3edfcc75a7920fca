using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Which pairs of layers collide, one per application. Every pair collides except bullets with bullets, so a burst
/// of fire never knocks its own rounds aside. Changes apply to pairs that meet after the change.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly int[] _masks = new int[32];

    public CollisionMatrix()
    {
        for (int i = 0; i < 32; i++) _masks[i] = -1;
        SetCollides(Layers.Bullet, Layers.Bullet, false);
    }

    public bool Collides(int layerA, int layerB) => (_masks[layerA & 31] & (1 << (layerB & 31))) != 0;

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            _masks[layerA] |= 1 << layerB;
            _masks[layerB] |= 1 << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1 << layerB);
            _masks[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>Every layer that <paramref name="layer"/> collides with, as a mask.</summary>
    public int MaskFor(int layer) => _masks[layer & 31];

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
    }
}
