using Engine;
using Engine.Physics;

namespace Borvex;

/// <summary>A magnifier's trigger: a collider leaving it that carries <see cref="ShowByMagnifyGlass"/> shows that object's set-up.</summary>
public class MagnifyGlass : Behaviour, ITriggerExit2D
{
    [NonSerialized] public Collider2D? _collider2D;

    protected override void Start() => _collider2D = GetComponent<Collider2D>();

    public void OnTriggerExit2D(Collider2D other) => other.GetComponent<ShowByMagnifyGlass>()?.Show();
}
