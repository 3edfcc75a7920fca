using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>One minimap marker: what it follows, and the label it takes its colour from.</summary>
public sealed class MinimapObject : Component
{
    public Transform? targetTransform;
    public PlayerControl? thePlayer;

    /// <summary>A bot's label and its team-coloured image (bots are known to the minimap by their label only).</summary>
    public CanvasGroup? botLabel;
    public Image? botLabelImg;
    public string? botTeam;

    public RectTransform? myRect;
    public Image? myImage;

    /// <summary>Set on flag markers: the flag's index in the match controller's list.</summary>
    public int myFlag = -1;

    public bool IsFlag => myFlag >= 0;

    protected override void Awake()
    {
        myRect ??= GetComponent<RectTransform>();
        myImage ??= GetComponent<Image>();
    }
}
