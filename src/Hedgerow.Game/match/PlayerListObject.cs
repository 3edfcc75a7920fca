using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>One scoreboard row: rank, name, kills, deaths and latency, and the kill count it is sorted by.</summary>
public sealed class PlayerListObject : Component
{
    public RectTransform? _rect;
    public GameObject? _gameObject;
    public Image? _img;
    public Text? _count;
    public Text? _name;
    public Text? _kills;
    public Text? _deaths;
    public Text? _latency;
    public int kills;

    /// <summary>The row shows the user's own entry (orange, never see-through).</summary>
    public bool own;

    protected override void Awake()
    {
        _rect ??= GetComponent<RectTransform>();
        _gameObject ??= GameObject;
        _img ??= GetComponent<Image>();
    }
}
