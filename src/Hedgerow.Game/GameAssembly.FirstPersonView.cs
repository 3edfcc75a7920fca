using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Player;

namespace Hedgerow.Game;

public static partial class GameAssembly
{
    /// <summary>
    /// The owner's view while the soldier's presentation does not choose it: through the soldier's own eyes while
    /// deployed (its body only casting its shadow, so the head does not fill the view), over the overview camera
    /// otherwise. The first-person weapon sits in front of the soldier's camera and is seen through it. Remote
    /// copies are left alone.
    /// </summary>
    public sealed class FirstPersonView : Component
    {
        public SoldierRig? Rig { get; set; }

        private PlayerControl? _soldier;
        private bool? _shown;
        private Camera? _scene;

        protected override void Start() => _soldier = GetComponent<PlayerControl>();

        protected override void LateUpdate()
        {
            var soldier = _soldier;
            var rig = Rig;
            if (soldier == null || rig?.FirstPersonCamera == null || !soldier.IsLocalPlayer) return;
            bool own = soldier.ready;
            if (!_scene.IsAlive()) _scene = GameLibrary.InstanceOf(App)?.sceneCamera;
            if (_shown == own) return;
            _shown = own;
            Show(rig.FirstPersonCamera, own);
            if (_scene.IsAlive()) Show(_scene, !own);
            foreach (var r in rig.BodyRenderers)
                if (r.IsAlive()) r.ShadowCastingMode = own ? ShadowCastingMode.ShadowsOnly : ShadowCastingMode.On;
        }

        private static void Show(Camera camera, bool on)
        {
            camera.Enabled = on;
            var ear = camera.GameObject.GetComponent<AudioListener>();
            if (ear != null) ear.Enabled = on;
        }

        protected override void OnDestroy()
        {
            // The soldier left: the overview camera takes over again.
            if (_scene.IsAlive() && _shown == true) Show(_scene, true);
        }
    }
}
