namespace Engine.Content;

/// <summary>
/// The textures of loaded assets, queued for upload over the coming frames (sprites, skeletons' pictures in every
/// look, materials), so the first frame that draws them sends nothing.
/// </summary>
internal static class ArtAhead
{
    public static void Queue(Rendering.RenderWorld rendering, object? asset)
    {
        switch (asset)
        {
            case Rendering.Sprite sprite:
                rendering.UploadAhead(sprite.Texture);
                break;
            case Animation.SkeletonData skeleton:
                foreach (var texture in skeleton.Textures()) rendering.UploadAhead(texture);
                break;
            case Rendering.Material { Texture: { } texture }:
                rendering.UploadAhead(texture);
                break;
        }
    }
}
