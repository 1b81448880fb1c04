using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// A loose picture of a sticker level, dragged by the level's <see cref="ObjecTrigerManager"/> onto the target of
/// its number. Its touch area is its picture's size around where it stands; once stuck (<see cref="IsActive"/>) it
/// is never picked again.
/// </summary>
public class ObjectTrigerSticker : Component
{
    /// <summary>The sticker can be picked.</summary>
    public bool Enabled = true;
    /// <summary>The sticker has been stuck.</summary>
    public bool IsActive;
    public int ID;
    public SpriteRenderer? SpriteRenderer;
    public Vector2 ObjectSize;
    /// <summary>(left, right) of the touch area.</summary>
    public Vector2 AreaObjectMoveX;
    /// <summary>(bottom, top) of the touch area.</summary>
    public Vector2 AreaObjectMoveY;

    public void Init()
    {
        if (SpriteRenderer == null)
        {
            Engine.Log.Info($"Sticker '{Name}' has no picture; its size stays {ObjectSize}", this);
            return;
        }
        ObjectSize = SpriteRenderer.Bounds.Size;
    }

    public void UpdateAreaObject()
    {
        var p = Transform.Position;
        AreaObjectMoveX = new Vector2(p.X - ObjectSize.X / 2, p.X + ObjectSize.X / 2);
        AreaObjectMoveY = new Vector2(p.Y - ObjectSize.Y / 2, p.Y + ObjectSize.Y / 2);
    }

    /// <summary>Whether a free-to-pick sticker's touch area holds the point, edges included.</summary>
    public bool CheckTapObject(Vector3 mousePos) =>
        Enabled
        && mousePos.X >= AreaObjectMoveX.X && mousePos.X <= AreaObjectMoveX.Y
        && mousePos.Y >= AreaObjectMoveY.X && mousePos.Y <= AreaObjectMoveY.Y;
}
