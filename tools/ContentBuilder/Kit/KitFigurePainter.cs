using System.Text;
using Engine.Animation;
using Engine.Rendering;
using SkiaSharp;

namespace ContentBuilder.Kit;

/// <summary>
/// Paints a kit person in a pose, as the engine would place its parts, into a picture for the contact sheet: the
/// parts baked from their SVGs, each drawn where its bone and attachment put it at a moment of an animation.
/// </summary>
internal sealed class KitFigurePainter : IDisposable
{
    private readonly SkeletonData _data;
    private readonly Dictionary<string, SKBitmap> _bitmaps = new(StringComparer.Ordinal);

    public KitFigurePainter(KitDescription description, string id, HouseStyle style, List<string> errors)
    {
        var rig = KitRig.Build(description, id);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (spriteId, svg) in rig.Pictures)
        {
            var art = SvgArt.Read(spriteId, svg, style, errors);
            if (art == null || SvgBaker.Render(art, spriteId, errors) is not { } png) continue;
            var bitmap = SKBitmap.Decode(png);
            _bitmaps[spriteId] = bitmap;
            var pivot = art.Pivot ?? [0.5f, 0.5f];
            sprites[spriteId] = new Sprite(new Texture(bitmap.Width, bitmap.Height), null, new(pivot[0], pivot[1]), SvgBaker.PixelsPerUnit, default, spriteId);
        }
        var json = SkeletonJson.Write(rig.File);
        _data = SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), id, id, (_, s) => sprites.GetValueOrDefault(s));
    }

    /// <summary>The figure <paramref name="animation"/> seconds <paramref name="at"/> in, with a face over it, at <paramref name="pixelsPerUnit"/>, its root at the picture's bottom middle (raised by <paramref name="lift"/> units).</summary>
    public SKBitmap Paint(string animation, string? face, float at, int width, int height, float pixelsPerUnit, float lift = 0.15f, string? skin = null)
    {
        var skeleton = new Skeleton(_data);
        if (skin != null) skeleton.SetSkin(_data.FindSkin(skin));
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(_data);
        state.SetAnimation(0, animation, true);
        if (face != null) state.SetAnimation(1, KitNames.FaceAnimationPrefix + face, true);
        state.Update(at);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();

        var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } a || !_bitmaps.TryGetValue(a.Sprite.Name ?? "", out var part)) continue;
            var m = a.LocalMatrix * slot.Bone.WorldMatrix;
            var min = -a.Sprite.Pivot * a.Sprite.Size;
            // Part pixels → attachment units (y up from the pivot) → skeleton units → picture pixels (y down).
            var toUnits = SKMatrix.CreateScale(1 / SvgBaker.PixelsPerUnit, -1 / SvgBaker.PixelsPerUnit).PostConcat(SKMatrix.CreateTranslation(min.X, min.Y + a.Sprite.Size.Y));
            var bone = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
            var toPicture = new SKMatrix(pixelsPerUnit, 0, width / 2f, 0, -pixelsPerUnit, height - lift * pixelsPerUnit, 0, 0, 1);
            canvas.Save();
            canvas.SetMatrix(toUnits.PostConcat(bone).PostConcat(toPicture));
            using var image = SKImage.FromBitmap(part);
            canvas.DrawImage(image, 0, 0, sampling, paint);
            canvas.Restore();
        }
        return bitmap;
    }

    public void Dispose()
    {
        foreach (var b in _bitmaps.Values) b.Dispose();
    }
}
