using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>One minimap marker: what it follows and whose label it takes its colour from; a flag marker carries its <see cref="FlagUI"/>.</summary>
public sealed class MinimapObject : Component
{
    public Transform? targetTransform;
    public PlayerControl? thePlayer;
    public NpcControl? theNpc;
    public RectTransform? myRect;
    public Image? myImage;

    /// <summary>Set only in the flag template.</summary>
    public FlagUI? myFlag;

    protected override void Awake()
    {
        myRect ??= GetComponent<RectTransform>();
        myImage ??= GetComponent<Image>();
    }
}
