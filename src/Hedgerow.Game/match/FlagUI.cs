using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>
/// A flag's marker: in the world view (where it doubles as the button that picks the flag as respawn point), in
/// the score banner's strip and on the minimap. The ring's fill shows the capture progress, the base image who
/// holds the flag.
/// </summary>
public sealed class FlagUI : Component
{
    public RectTransform? _rect;
    public CanvasGroup? canvasGroup;
    public Image? fill;
    public Image? mainCol;
    public Text? _name;

    protected override void Awake()
    {
        _rect ??= GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }
}
