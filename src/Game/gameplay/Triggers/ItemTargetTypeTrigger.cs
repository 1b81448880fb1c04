using Engine.Physics;

namespace Borvex;

/// <summary>
/// The passive target a dragged <see cref="ObjectTrigger"/> or a sticker completes: the ones whose <c>ID</c> is
/// <see cref="idObjectTrigger"/>. Its floating dynamic body lets the colliders of dragged objects, which have none,
/// make contacts with it.
/// </summary>
public class ItemTargetTypeTrigger : BaseItemTarget
{
    /// <summary>In river-crossing levels, the object that completed it.</summary>
    public ObjectTrigger? ObjectTriggerCurrent;
    public int idObjectTrigger;
    public Rigidbody2D? Rigi2D;
    /// <summary>The <c>IDObject</c> of the object that completed it, when that object hands it over.</summary>
    public int idObjectTriggerCurrent;

    public int IDObjectTrigger
    {
        get => idObjectTrigger;
        set => idObjectTrigger = value;
    }

    public int IDObjectTriggerCurrent
    {
        get => idObjectTriggerCurrent;
        set => idObjectTriggerCurrent = value;
    }

    public override void ResetField()
    {
        base.ResetField();
        if (Rigi2D != null) return;
        Rigi2D = GetComponent<Rigidbody2D>();
        if (Rigi2D != null) Rigi2D.GravityScale = 0f;
    }
}
