namespace Engine.UI;

/// <summary>Draws a world-space canvas with the world, at its canvas's sorting layer and order.</summary>
internal sealed class WorldCanvasRenderer : Rendering.Renderer
{
    internal override void Emit(Rendering.DrawList list)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not { IsActiveAndEnabled: true, RenderMode: CanvasRenderMode.WorldSpace }) return;
        SortingLayerName = canvas.SortingLayerName;
        SortingOrder = canvas.SortingOrder;
        Engine.UI.EmitWorldCanvas(canvas, list);
    }
}
