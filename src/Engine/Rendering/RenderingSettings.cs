namespace Engine.Rendering;

/// <summary>The engine's drawing setup: sorting layers and the world scale.</summary>
public sealed class RenderingSettings
{
    /// <summary>Screen pixels per world unit at the reference resolution.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public SortingLayers SortingLayers { get; } = new();
}
