namespace Hedgerow.Engine.UI;

/// <summary>Finds the graphics of one canvas under a pointer, topmost first.</summary>
public sealed class GraphicRaycaster : Core.Component
{
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas == null) return;
        UiTreeWalker.RaycastAll(App, eventData.Position, results, canvas);
    }
}
