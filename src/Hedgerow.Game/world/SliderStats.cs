using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.World;

/// <summary>Puts a <see cref="GetSliderStat"/> in charge of a settings row's value label, in place of the row's own read-out.</summary>
public static class SliderStats
{
    /// <summary>The label a settings row shows its value in, beside the slider.</summary>
    public const string ValueLabelName = "Value";

    /// <summary>
    /// Shows the slider's value as a percentage (<paramref name="isPercent"/>) or by the names of its steps
    /// (<paramref name="stepNames"/>); returns null when the slider is not in a row with a value label.
    /// </summary>
    public static GetSliderStat? Show(Slider slider, bool isPercent = false, string[]? stepNames = null)
    {
        var label = slider.Transform.Parent?.Find(ValueLabelName)?.GameObject.GetComponent<Text>();
        if (label == null) return null;
        // Two writers on one label would take turns each time the slider moved.
        if (slider.GameObject.GetComponent<SliderReadOut>() is { } own) own.Enabled = false;
        var stat = slider.GameObject.GetComponent<GetSliderStat>() ?? slider.GameObject.AddComponent<GetSliderStat>();
        stat._slider = slider;
        stat._stat = label;
        stat.isPercent = isPercent;
        stat.isString = stepNames != null;
        stat.valueNames = stepNames ?? Array.Empty<string>();
        label.Content = SliderStatText.Format(slider.Value, slider.MaxValue, isPercent, stat.percentPrefix, stat.isString, stat.valueNames);
        return stat;
    }
}
