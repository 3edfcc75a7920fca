using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.World;

/// <summary>Keeps a label showing a slider's value: as a percentage, a named step, or the plain number.</summary>
public sealed class GetSliderStat : Component
{
    public Slider? _slider;
    public Text? _stat;
    public bool isPercent;
    public string percentPrefix = SliderStatText.DefaultPercentSuffix;
    public bool isString;
    public string[] valueNames = Array.Empty<string>();

    private float _shownValue = float.NaN, _shownMax = float.NaN;

    protected override void Update()
    {
        if (_slider == null || _stat == null) return;
        float v = _slider.Value, max = _slider.MaxValue;
        // The label is rebuilt only when the slider moved, so an idle settings screen makes no garbage.
        if (v == _shownValue && max == _shownMax && _stat.Content.Length > 0) return;
        _shownValue = v;
        _shownMax = max;
        _stat.Content = SliderStatText.Format(v, max, isPercent, percentPrefix, isString, valueNames);
    }
}
