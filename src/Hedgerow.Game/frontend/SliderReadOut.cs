using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>Keeps a slider's value label true when code sets the slider without notifying its listeners.</summary>
public sealed class SliderReadOut : Engine.Core.Component
{
    private Text? _label;
    private Func<float, string>? _format;
    private Slider? _slider;
    private float _shown = float.NaN;

    public void Bind(Text label, Func<float, string> format)
    {
        _label = label;
        _format = format;
    }

    protected override void Update()
    {
        _slider ??= GameObject.GetComponent<Slider>();
        if (_slider == null || _label == null || _format == null || _slider.Value == _shown) return;
        _shown = _slider.Value;
        _label.Content = _format(_shown);
    }
}
