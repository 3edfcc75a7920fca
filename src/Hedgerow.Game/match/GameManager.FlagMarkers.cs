using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

// The flags' markers in the world view: placed over each flag, sized and faded by distance, the ring filling
// with the capture and blinking while the flag is in play, the base showing who holds it.
public sealed partial class GameManager
{
    /// <summary>The overview camera's object name: on it the markers show only while the soldier waits to deploy.</summary>
    public const string SceneCameraName = "_SceneCam";

    /// <summary>The marker template (a <see cref="FlagUI"/> with a button) and the parent of the world markers.</summary>
    public Template? flagsPrefab;
    public Transform? flagsUIParent;

    /// <summary>The world marker of each flag.</summary>
    public FlagUI?[] flagsUI = [];

    private static readonly Color InPlayRingStart = Color.White * (1f / 1.2f);
    private static readonly Vector3 MarkerLift = new(0f, 5f, 0f);

    private void CreateFlagMarkers()
    {
        flagsUI = new FlagUI?[flags.Length];
        for (int i = 0; i < flags.Length; i++)
        {
            string name = flags[i].GameObject.Name;
            if (flagsPrefab is not null && flagsUIParent is not null)
            {
                GameObject marker = App.Instantiate(flagsPrefab, Vector3.Zero, Quaternion.Identity, flagsUIParent);
                marker.Name = "flags_Butt_" + name;
                FlagUI? ui = marker.GetComponentInChildren<FlagUI>(includeInactive: true);
                flagsUI[i] = ui;
                if (ui?._name is not null) ui._name.Content = name;
                int index = i;
                marker.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() => SelectFlagAsRespawnPoint(index));
            }
            RegisterFlagOnMinimap(i);
        }
    }

    private void UpdateFlagMarkers()
    {
        float gameDelta = Time.DeltaTime;
        // The markers' canvas draws over the HUD's: they step aside while the scoreboard is open under them.
        bool scoreboardOpen = false;
        IsScoreboardOpen(ref scoreboardOpen);
        for (int i = 0; i < flagsUI.Length && i < flags.Length && i < flagsFill.Length; i++)
        {
            FlagUI? marker = flagsUI[i];
            if (marker is null) continue;
            Vector3 flagPosition = flags[i].Position;
            if (marker._rect is not null)
            {
                Vector3 screen = WorldToScreenPoint(flagPosition + MarkerLift);
                marker._rect.AnchoredPosition = new Vector2(screen.X, screen.Y);
            }

            if (activeCamera.IsAlive() && localPlayer.IsAlive())
            {
                float distance = Vector3.Distance(activeCamera.Transform.Position, flagPosition);
                (float? scale, float alpha) = FlagRules.MarkerLook(distance, localPlayer.aiming,
                    activeCamera.GameObject.Name == SceneCameraName, localPlayer.spawnPos == Vector3.Zero);
                if (scale is { } s) marker.Transform.LocalScale = new Vector3(s);
                if (marker.canvasGroup is not null)
                {
                    marker.canvasGroup.Alpha = scoreboardOpen ? 0f : alpha;
                    marker.canvasGroup.BlocksRaycasts = !scoreboardOpen;
                }
            }

            float fill = flagsFill[i];
            if (marker.fill is not null)
            {
                marker.fill.FillAmount = FlagRules.RingFill(marker.fill.FillAmount, fill, gameDelta);
                Color target = FlagRules.RingTarget(fill, blueColor, redColor);
                marker.fill.Color = MathF.Abs(fill) != 1f
                    ? Color.Lerp(InPlayRingStart, target, pingPong)
                    : Color.Lerp(marker.fill.Color, target, gameDelta);
            }
            if (marker.mainCol is not null) marker.mainCol.Color = FlagRules.BaseColor(fill, blueColor, redColor);
            CopyFlagToMinimap(i, marker);
        }
    }

    // ---- work of other topics ----

    /// <summary>The minimap creates its own marker for flag <paramref name="index"/> (minimap work).</summary>
    partial void RegisterFlagOnMinimap(int index);

    /// <summary>The minimap's marker of the flag copies the world marker's ring, base colour and name (minimap work).</summary>
    partial void CopyFlagToMinimap(int index, FlagUI marker);
}
