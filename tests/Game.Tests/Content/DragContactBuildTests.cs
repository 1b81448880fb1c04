/*
 * Builds one level in code that mixes sound and faulty drag targets, trigger targets and stickers,
 * runs DragContactCheck over it once and compares the complete error list, order included. The
 * faulty targets each break the body rule in a different way, so each expected message has a
 * single cause. The extern alias gives access to the builder assembly's types under a root of
 * their own.
 */
extern alias builder;

using Borvex;
using Engine;
using Engine.Physics;
using DragContactCheck = builder::ContentBuilder.DragContactCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses drag and trigger targets that could make no contacts, and stickers that could never stick.</summary>
public class DragContactBuildTests : IDisposable
{
    private readonly GameHarness _h = new();

    public DragContactBuildTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Spawns a child with a box collider and adds T last, when collider and body are already
    /// there. Without a body no Rigidbody2D is added and the gravity argument has no effect.
    /// </summary>
    private GameObject Child<T>(GameObject level, string name, RigidbodyType2D? body = null, float gravity = 0f) where T : Component
    {
        var go = _h.Spawn(name, level.Transform);
        go.AddComponent<BoxCollider2D>();
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = type;
            rb.GravityScale = gravity;
        }
        go.AddComponent<T>();
        return go;
    }

    [Fact]
    public void DragAndTriggerTargets_NeedAFloatingDynamicBody_StickersATargetOfTheirNumber()
    {
        var level = _h.Spawn("Level");
        Child<ItemTargetDrag>(level, "Good", RigidbodyType2D.Dynamic);
        Child<ItemTargetDrag>(level, "Bare");
        Child<AnimTargetDrag>(level, "Pinned", RigidbodyType2D.Kinematic);
        var room = _h.Spawn("Room", level.Transform);
        // The room is switched off, yet 'Level/Room/Falling' is expected below: the check must
        // reach inactive objects too.
        room.SetActive(false);
        Child<ItemTargetTypeTrigger>(room, "Falling", RigidbodyType2D.Dynamic, gravity: 1f);
        // Kinds that need no contacts are not asked for a body.
        Child<ItemTargetDragDrop>(level, "Anywhere");
        Child<ObjectTrigger>(level, "Prop");

        var manager = _h.Spawn("Stickers", level.Transform).AddComponent<ObjecTrigerManager>();
        var target = Child<ItemTargetTypeTrigger>(level, "Frame", RigidbodyType2D.Dynamic).GetComponent<ItemTargetTypeTrigger>()!;
        // Stickers pair with targets by number: ID 1 finds idObjectTrigger 1 and passes, while ID
        // 2 finds nothing in the manager's list and is reported.
        target.idObjectTrigger = 1;
        var stuck = _h.Spawn("Cat", level.Transform).AddComponent<ObjectTrigerSticker>();
        stuck.ID = 1;
        var loose = _h.Spawn("Dog", level.Transform).AddComponent<ObjectTrigerSticker>();
        loose.ID = 2;
        manager.ObjectTrigerStickers = [stuck, loose];
        manager.ItemTargetTypeTriggers = [target];
        var errors = new List<string>();

        DragContactCheck.Check(level, "content/Bundles/key/Level.json", errors);

        const string needs = "; it needs a Dynamic one with GravityScale 0 to make contacts without falling";
        // Exact equality also proves silence: Good, Anywhere, Prop, Frame and Cat must add no
        // message.
        Assert.Equal(
        [
            "content/Bundles/key/Level.json: 'Level/Bare' ItemTargetDrag has no Rigidbody2D" + needs,
            "content/Bundles/key/Level.json: 'Level/Pinned' AnimTargetDrag has a Kinematic Rigidbody2D" + needs,
            "content/Bundles/key/Level.json: 'Level/Room/Falling' ItemTargetTypeTrigger has a Rigidbody2D with GravityScale 1" + needs,
            "content/Bundles/key/Level.json: 'Level/Stickers' ObjecTrigerManager: sticker 'Level/Dog' (ID 2) has no target of its number in ItemTargetTypeTriggers, so it could never be stuck",
        ], errors);
    }
}
