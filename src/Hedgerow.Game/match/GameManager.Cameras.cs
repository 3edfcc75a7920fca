using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Match;

// The camera the screens are computed with, the projection of world points onto the screen, and the marker of
// the chosen respawn point.
public sealed partial class GameManager
{
    /// <summary>The overview camera, used while the local soldier is not deployed.</summary>
    public Camera? sceneCamera;

    /// <summary>The camera screen positions are computed with.</summary>
    public Camera? activeCamera;

    /// <summary>The scene's catalogue.</summary>
    public GameLibrary? gameLibrary;

    /// <summary>The on-screen marker of the chosen respawn point; child 0 is its pointer, child 2 its picture.</summary>
    public RectTransform? spawnPointIndicator;
    public CanvasGroup? spawnPointIndicatorCanvas;
    public RectTransform? spawnPointIndicatorPointer;
    public RawImage? spawnPointIndicatorImg;

    private static readonly Vector3 NoChoiceMarkerPoint = new(0f, 9999f, 0f);

    /// <summary>Creation set-up's first steps: the cameras, the catalogue and the marker's parts.</summary>
    private void SetUpCamerasAndMarker()
    {
        gameLibrary ??= GameLibrary.InstanceOf(App);
        if (!sceneCamera.IsAlive() && gameLibrary is not null)
        {
            gameLibrary.RecordSceneCamera();
            sceneCamera = gameLibrary.sceneCamera;
        }
        activeCamera = sceneCamera;
        if (spawnPointIndicator is null) return;
        spawnPointIndicatorCanvas = spawnPointIndicator.GetComponent<CanvasGroup>();
        Transform marker = spawnPointIndicator.Transform;
        spawnPointIndicatorPointer = marker.ChildCount > 0 ? marker.GetChild(0).GameObject.GetComponent<RectTransform>() : null;
        spawnPointIndicatorImg = marker.ChildCount > 2 ? marker.GetChild(2).GameObject.GetComponent<RawImage>() : null;
    }

    /// <summary>The soldier's own camera while deployed, the overview camera otherwise.</summary>
    private void ChooseActiveCamera()
    {
        Camera? own = localPlayer!.localCam;
        activeCamera = localPlayer.ready && own.IsAlive() ? own : sceneCamera;
    }

    /// <summary>
    /// Where a world point shows on screen (x, y in pixels, z its depth). A point more than 45° off the view is
    /// parked beyond the left edge at its clamped height; without a camera the answer is zero.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 _worldPos)
    {
        if (!activeCamera.IsAlive()) return Vector3.Zero;
        Transform cam = activeCamera.Transform;
        return RespawnRules.MarkerScreenPoint(cam.Position, cam.Forward, _worldPos, activeCamera.WorldToScreenPoint(_worldPos),
            activeCamera.PixelHeight);
    }

    partial void MoveRespawnMarker(bool hasChoice, bool waitingToDeploy)
    {
        if (spawnPointIndicator is null) return;
        float realDelta = Time.UnscaledDeltaTime;
        float alpha = spawnPointIndicatorCanvas?.Alpha ?? 0f;
        if (hasChoice)
        {
            Vector3 screen = WorldToScreenPoint(localPlayer!.choosenSpawnPos);
            spawnPointIndicator.AnchoredPosition = Vector2.Lerp(spawnPointIndicator.AnchoredPosition,
                new Vector2(screen.X, screen.Y), Mathf.Clamp01(30f * realDelta));
            alpha = Mathf.MoveTowards(alpha, waitingToDeploy ? 0.9f : 0f, 2f * realDelta);
            if (spawnPointIndicatorPointer is not null) spawnPointIndicatorPointer.AnchoredPosition = new Vector2(0f, 15f * pingPong);
            if (spawnPointIndicatorImg is not null) spawnPointIndicatorImg.Transform.LocalScale = new Vector3(pingPong);
        }
        else
        {
            Vector3 screen = WorldToScreenPoint(NoChoiceMarkerPoint);
            spawnPointIndicator.AnchoredPosition = new Vector2(screen.X, screen.Y);
            alpha = Mathf.MoveTowards(alpha, 0f, 2f * realDelta);
        }
        if (spawnPointIndicatorCanvas is not null) spawnPointIndicatorCanvas.Alpha = alpha;
    }
}
