using Borvex;
using Engine;
using Engine.Physics;

namespace ContentBuilder;

/// <summary>
/// Checks what the drag and trigger kit needs of a level to work at all. Contacts need a dynamic body on one side
/// and dragged props have none, so every drag target and trigger target needs a dynamic body that gravity does
/// not pull. Every sticker needs a target of its number in its manager, or it could never be stuck.
/// </summary>
public static class DragContactCheck
{
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var target in level.GetComponentsInChildren<BaseItemTarget>(includeInactive: true))
        {
            if (target is not (ItemTargetDrag or AnimTargetDrag or ItemTargetTypeTrigger)) continue;
            var body = target.GetComponent<Rigidbody2D>();
            string? fault = body == null ? "has no Rigidbody2D"
                : body.BodyType != RigidbodyType2D.Dynamic ? $"has a {body.BodyType} Rigidbody2D"
                : body.GravityScale != 0f ? $"has a Rigidbody2D with GravityScale {body.GravityScale}"
                : null;
            if (fault != null)
                errors.Add($"{file}: '{LevelBundleWalk.PathOf(target.Transform, level.Transform)}' {target.GetType().Name} {fault}; it needs a Dynamic one with GravityScale 0 to make contacts without falling");
        }
        foreach (var manager in level.GetComponentsInChildren<ObjecTrigerManager>(includeInactive: true))
            foreach (var sticker in manager.ObjectTrigerStickers ?? [])
            {
                if (sticker == null) continue;
                if (Array.Exists(manager.ItemTargetTypeTriggers ?? [], t => t != null && t.idObjectTrigger == sticker.ID)) continue;
                errors.Add($"{file}: '{LevelBundleWalk.PathOf(manager.Transform, level.Transform)}' ObjecTrigerManager: sticker '{LevelBundleWalk.PathOf(sticker.Transform, level.Transform)}' (ID {sticker.ID}) has no target of its number in ItemTargetTypeTriggers, so it could never be stuck");
            }
    }
}
