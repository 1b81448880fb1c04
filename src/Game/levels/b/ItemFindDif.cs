using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// One spot of a spot-the-difference picture: the two spots of a difference, one in each picture, share an
/// <see cref="ID"/>. It holds the reveal mark (hidden until the difference is found), the tap area and the hint
/// marker, conventionally its first child (mark and collider) and its second child (marker); the level that holds
/// the spots reveals, counts and hints, the spot itself does nothing.
/// </summary>
public class ItemFindDif : Behaviour
{
    public int ID;
    public SpriteRenderer? SpriteRenderer;
    public Collider2D? Collider2D;
    public GameObject? HintObject;
}
