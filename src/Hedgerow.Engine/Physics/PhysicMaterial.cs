namespace Hedgerow.Engine.Physics;

/// <summary>How a surface grips and bounces. Shared between colliders; changes apply at the next physics step.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "material", float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coefficient of friction; 1 holds a standing character on a 30° slope.</summary>
    public float Friction { get; set; }

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness { get; set; }

    /// <summary>What a collider without a material uses.</summary>
    public static PhysicMaterial Default { get; } = new("Default");
}
