using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Borvex;

/// <summary>One item of a room and whether it shows when the room starts.</summary>
[Serializable]
public class ItemInfo
{
    public GameObject? Item;
    public bool IsActive;
}

/// <summary>What a multi-room level keeps of one room: its tool group, the tools' colliders and its items.</summary>
public interface IRoomRecord
{
    GameObject? Tools { get; }

    /// <summary>The touchable tools; each collider's grandparent is the tool that pops in and out.</summary>
    Collider2D[] ToolColliders { get; }

    ItemInfo[] Items { get; }
}

/// <summary>
/// The open room of a multi-room level and its snapshot: one <see cref="ItemSnapshot"/> per item, taken when the
/// room first opens (after each item's starting visibility is set) and kept through replays, so a replay always
/// returns to the first opening. Leaving the room puts its items back before they are hidden, so nothing of a
/// half-played room is left over.
/// </summary>
public sealed class RoomStage
{
    public const float ToolPopSeconds = 0.5f;

    /// <summary>The open room, or null before any room opened.</summary>
    public IRoomRecord? Current { get; private set; }

    /// <summary>The open room's snapshot, one entry per item in item order.</summary>
    public List<ItemSnapshot> Snapshots { get; private set; } = new();

    /// <summary>Opens <paramref name="room"/> afresh (a new snapshot), or replays the open room from its snapshot.</summary>
    public void Open(IRoomRecord room, bool replay)
    {
        if (replay && Current != null)
        {
            RestoreAll();
            foreach (var info in Current.Items) info.Item?.SetActive(info.IsActive);
        }
        else
        {
            Current = room;
            Snapshots = new List<ItemSnapshot>();
            foreach (var info in room.Items)
            {
                if (info.Item == null) continue;
                info.Item.SetActive(info.IsActive);
                Snapshots.Add(ItemSnapshot.Capture(info.Item));
            }
        }
        Current.Tools?.SetActive(true);
    }

    /// <summary>Hides the open room; <paramref name="leaving"/> also puts its items back first and drops the snapshot.</summary>
    public void Close(bool leaving)
    {
        if (Current == null) return;
        if (leaving)
        {
            RestoreAll();
            Snapshots.Clear();
        }
        Current.Tools?.SetActive(false);
        foreach (var info in Current.Items) info.Item?.SetActive(false);
    }

    public void RestoreAll()
    {
        foreach (var snapshot in Snapshots) snapshot.Restore();
    }

    /// <summary>
    /// Switches the open room's tool colliders; each tool (the collider's grandparent) pops in from scale 0 or
    /// shrinks away and hides. A collider whose object has no parent is only switched.
    /// </summary>
    public void EnableTools(bool enable)
    {
        foreach (var collider in Current?.ToolColliders ?? [])
        {
            if (collider == null || collider.IsDestroyed) continue;
            collider.Enabled = enable;
            var tool = collider.Transform.Parent?.Parent;
            if (tool == null) continue;
            if (enable)
            {
                tool.GameObject.SetActive(true);
                tool.LocalScale = System.Numerics.Vector3.Zero;
            }
            else tool.LocalScale = System.Numerics.Vector3.One;
            tool.TweenScale(enable ? 1f : 0f, ToolPopSeconds).OnComplete(() =>
            {
                if (!enable) tool.GameObject.SetActive(false);
                tool.Engine.Tweens.Kill(tool);
            });
        }
    }
}
