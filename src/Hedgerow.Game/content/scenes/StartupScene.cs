using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Templates;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>The start-up gate's scene: a plain camera; the gate's panel is the front end's.</summary>
public static class StartupScene
{
    public static StartupSceneRig Build(Application app, ContentHooks hooks)
    {
        var camGo = app.CreateObject("GateCamera");
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.08f, 0.09f, 0.08f);
        var rig = new StartupSceneRig(app, cam);
        hooks.StartupScene?.Invoke(rig);
        return rig;
    }
}
