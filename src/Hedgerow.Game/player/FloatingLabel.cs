using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Player;

/// <summary>
/// The label that floats over a soldier's or a bot's head: a card in the world (one canvas unit a centimetre at the
/// near scale the presentation rules set) with a team-coloured pointer and, for soldiers, the name above it. Its
/// opacity group is the one the presentation rules fade; it is drawn facing the camera the user looks through.
/// </summary>
public static class FloatingLabel
{
    public static readonly Vector2 Size = new(320f, 90f);
    public static readonly Vector2 PointerSize = new(32f, 24f);
    public const float NameHeight = 36f, NameFontSize = 26f, NameRise = 34f;

    /// <summary>Metres per canvas unit until the presentation rules first scale the label.</summary>
    public const float NearScale = 0.01f;

    public readonly record struct Parts(CanvasGroup Group, Image Pointer, Text? Name);

    /// <summary>Makes the rig's label a world-space card; the name text only when <paramref name="withName"/>.</summary>
    public static Parts Attach(SoldierRig rig, bool withName)
    {
        UiFactory.MakeWorldCanvas(rig.Label, Size, NearScale);
        var group = rig.Label.GetComponent<CanvasGroup>() ?? rig.Label.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var pointerRect = rig.LabelImage.GetComponent<RectTransform>() ?? rig.LabelImage.AddComponent<RectTransform>();
        pointerRect.Set(UiFactory.Center, UiFactory.Center, UiFactory.Center, Vector2.Zero, PointerSize);
        var pointer = rig.LabelImage.GetComponent<Image>() ?? rig.LabelImage.AddComponent<Image>();
        pointer.Sprite = HudPictures.PointerSprite;
        pointer.RaycastTarget = false;

        Text? name = null;
        if (withName)
        {
            var nameRect = rig.LabelName.GetComponent<RectTransform>() ?? rig.LabelName.AddComponent<RectTransform>();
            nameRect.Set(UiFactory.Center, UiFactory.Center, UiFactory.Center, new Vector2(0f, NameRise), new Vector2(Size.X, NameHeight));
            name = rig.LabelName.GetComponent<Text>() ?? rig.LabelName.AddComponent<Text>();
            name.FontSize = NameFontSize;
            name.Alignment = TextAnchor.MiddleCenter;
            // A name is the user's own text: shown as typed, never read as markup.
            name.SupportRichText = false;
            name.RaycastTarget = false;
        }
        else
        {
            rig.LabelName.SetActive(false);
        }
        return new Parts(group, pointer, name);
    }
}
