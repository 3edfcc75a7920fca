using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>Selects a control whenever its panel appears, so the keyboard can answer a dialog straight away.</summary>
public sealed class SelectOnEnable : Engine.Core.Component
{
    public Selectable? Target { get; set; }

    protected override void OnEnable() => Target?.Select();
}
