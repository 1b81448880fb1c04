using Engine;
using Engine.Content;
using Engine.Physics;

namespace Borvex;

/// <summary>A telltale spot the magnifier can rest on: entering runs <see cref="onEnter"/> and takes the spot's collider away; leaving brings it back.</summary>
public class ControlMaskObject : Behaviour
{
    public SceneEvent onEnter = new();
    public SceneEvent onExit = new();
    public Collider2D? coll;

    protected override void Awake() => coll ??= GetComponent<Collider2D>();

    public void OnEnter()
    {
        onEnter.Invoke();
        if (coll != null) coll.Enabled = false;
    }

    public void OnExit()
    {
        onExit.Invoke();
        if (coll != null) coll.Enabled = true;
    }
}
