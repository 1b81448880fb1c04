using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Borvex;

/// <summary>Transform and drawing-order operations on one object, for the scene's event lists and animation events.</summary>
public class ObjectComponentHelper : Behaviour
{
    /// <summary>The object acted on; content that leaves it out acts on this object and its renderer.</summary>
    public GameObject? ObjectTarget;
    public Renderer? Renderer;

    protected override void Awake()
    {
        if (ObjectTarget != null) return;
        ObjectTarget = GameObject;
        Renderer = GetComponent<Renderer>();
    }

    [Bindable]
    public void _1ScaleObject(float value) => SetScale(value);

    [Bindable]
    public void _2SetPosition(Transform transform)
    {
        if (ObjectTarget != null && transform != null) ObjectTarget.Transform.Position = transform.Position;
    }

    [Bindable]
    public void _3SetScale(float scaleValue) => SetScale(scaleValue);

    /// <summary>Takes the world position, the world rotation and the local scale of <paramref name="transform"/>, in that order.</summary>
    [Bindable]
    public void _5SetAllInfoTransform(Transform transform)
    {
        if (ObjectTarget == null || transform == null) return;
        var target = ObjectTarget.Transform;
        target.Position = transform.Position;
        target.Rotation = transform.Rotation;
        target.LocalScale = transform.LocalScale;
    }

    [Bindable]
    public void _6SetOrderLayer(int orderValue)
    {
        if (Renderer != null) Renderer.SortingOrder = orderValue;
    }

    private void SetScale(float value)
    {
        if (ObjectTarget != null) ObjectTarget.Transform.LocalScale = new Vector3(value);
    }
}
