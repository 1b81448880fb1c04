using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Rudek;

/// <summary>Scrolls the texture of its UI image by <see cref="speed"/> offset units per second of game time.</summary>
public class ScrollTextureUI : Behaviour
{
    public Image? _image;
    public Vector2 speed;

    // The image draws with a copy of its material, so the shared one (and every other image on it) never moves.
    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image == null) return;
        _image.Material = _image.Material?.Clone() ?? new Material();
    }

    protected override void Update()
    {
        if (_image?.Material is not { } material) return;
        material.TextureOffset += speed * Time.DeltaTime;
    }
}
