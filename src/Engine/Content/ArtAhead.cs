using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The textures of loaded assets, queued for upload over the coming frames (sprites, skeletons' pictures in every
/// look, materials, the renderers of a template), so the first frame that draws them sends nothing; and the asset references of a content file.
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
            case GameObject tree:
                QueueRenderers(rendering, tree);
                break;
        }
    }

    /// <summary>A placed template's art: what the renderers of its tree show.</summary>
    private static void QueueRenderers(Rendering.RenderWorld rendering, GameObject tree)
    {
        // A sprite renderer makes its own material on first read; a material asset it uses is named in the file.
        foreach (var renderer in tree.GetComponentsInChildren<Rendering.SpriteRenderer>(includeInactive: true))
            Queue(rendering, renderer.Sprite);
        foreach (var skeleton in tree.GetComponentsInChildren<Animation.SkeletonRenderer>(includeInactive: true))
            Queue(rendering, skeleton.SkeletonData);
        foreach (var image in tree.GetComponentsInChildren<UI.Image>(includeInactive: true))
        {
            Queue(rendering, image.Sprite);
            Queue(rendering, image.Material);
        }
    }

    /// <summary>Asset references are objects of one key naming an asset kind (<c>{"sprite": "id"}</c>); a placed template also has a name and overrides.</summary>
    public static void CollectReferences(JsonElement element, ContentRegistry registry, List<(AssetKind, string)> found)
    {
        if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) CollectReferences(item, registry, found);
        if (element.ValueKind != JsonValueKind.Object) return;
        int count = 0;
        foreach (var property in element.EnumerateObject())
        {
            count++;
            if (property.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) CollectReferences(property.Value, registry, found);
        }
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String || (count > 1 && property.Name != ContentManager.TemplateKindName)) continue;
            if (registry.FindAssetKind(property.Name) is not { } kind) continue;
            var id = property.Value.GetString();
            if (kind.IdIsPath ? ResourceIds.IsValidPath(id) : ResourceIds.IsValidId(id)) found.Add((kind, id!));
        }
    }

}
