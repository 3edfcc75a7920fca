using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Combat;

public sealed partial class TankControl
{
    /// <summary>One road wheel: its physics wheel, the bone and mesh that show it, and what copies its spin or height.</summary>
    public sealed class WheelSet
    {
        public const string LeftTag = "left";

        /// <summary>"left" for the left track; any other text is the right track.</summary>
        public string wheelTag = LeftTag;
        /// <summary>Driven and braked.</summary>
        public bool isMotor;
        public WheelCollider? wheelCollider;
        /// <summary>Suspension bone placed at the wheel's position.</summary>
        public Transform? wheelBone;
        public Transform? wheelMesh;
        /// <summary>Further wheels that copy this wheel's spin.</summary>
        public Transform? wheelCopyA, wheelCopyB;
        /// <summary>Track pieces that follow this wheel's height along the hull.</summary>
        public Transform? wheelLast, wheelNext;

        public bool IsLeft => wheelTag == LeftTag;
    }
}
