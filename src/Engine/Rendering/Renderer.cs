namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world: its place in the drawing order (sorting layer by name, order
/// in layer, then the world z as depth) and whether it draws at all (enabled and active).
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private string _sortingLayerName = SortingLayers.Default;
    [SerializeField] private int _sortingOrder;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Drawn this frame: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public RenderOrder RenderOrder => new(Engine.Rendering.SortingLayers.ValueOf(_sortingLayerName), _sortingOrder, Transform.Position.Z);
}
