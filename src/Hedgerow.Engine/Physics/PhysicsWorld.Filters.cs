using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hedgerow.Engine.Physics;

// Which pairs the library tests exactly: colliding layers, triggers left out, pairs plainly apart skipped, and the
// one contact point kept for bodies that cannot turn.
public sealed partial class PhysicsWorld
{
    private int _exactTests;

    private bool CountExactTest()
    {
        _exactTests++;
        return true;
    }

    internal bool LayersCollide(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && Matrix.Collides(a.GameObject.Layer, b.GameObject.Layer);

    /// <summary>
    /// Pairs whose layers collide and that are not plainly apart go on to the exact test. Continuous bodies are asked
    /// about where they will be, so they always go on.
    /// </summary>
    private sealed class LayerBroadPhaseFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            if (!owner.LayersCollide(a.Collider, b.Collider)) return false;
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody is not { EnableCcd: false } || sb.RigidBody is not { EnableCcd: false }) return owner.CountExactTest();
            return !Separation.Apart(sa, sb) && owner.CountExactTest();
        }
    }

    /// <summary>
    /// Layers, then the library's smoothing of triangle edges. A contact between two bodies that cannot turn (static,
    /// kinematic, or dynamic with rotation locked: a walking character on the ground) is registered here as the one
    /// point found: the extra points the library would build around it only share out the same push, and building
    /// them was a quarter of the exact tests' cost with 32 bots on the map.
    /// </summary>
    private sealed class LayerNarrowPhaseFilter(PhysicsWorld owner, INarrowPhaseFilter edges) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && !owner.LayersCollide(a.Collider, b.Collider)) return false;
            if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            var world = owner._world;
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (!world.EnableAuxiliaryContactPoints || !CannotTurn(bodyA) || !CannotTurn(bodyB)) return true;
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, in pointA, in pointB, in normal);
            return false;
        }

        private static bool CannotTurn(RigidBody body) => body.MotionType != MotionType.Dynamic || (body.AllowedMotion & MotionAxes.Angular) == 0;
    }
}
