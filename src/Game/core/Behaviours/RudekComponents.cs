using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Rudek;

/// <summary>Scrolls the texture of its sprite's own material by <see cref="Speed"/> offset units per second of game time.</summary>
public class ScrollingMaterial : Behaviour
{
    public Vector2 Speed;
    public Material? _materialToScroll;
    public Vector2 currentscroll;

    // The renderer's material is its own instance, so the scroll never touches another object's picture.
    protected override void Awake() => _materialToScroll = GetComponent<SpriteRenderer>()?.Material;

    protected override void Update()
    {
        if (_materialToScroll == null) return;
        currentscroll += Speed * Time.DeltaTime;
        _materialToScroll.TextureOffset = currentscroll;
    }
}

/// <summary>Keeps its object across scene loads.</summary>
public class DontDestroyLoadOn : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
