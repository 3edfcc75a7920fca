namespace Hedgerow.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle, for drawing and for the pointer: scroll areas, the minimap.
/// Exact for rectangles that are not rotated.
/// </summary>
public sealed class RectMask : Core.Component
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
