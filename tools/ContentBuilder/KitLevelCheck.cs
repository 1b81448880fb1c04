using Borvex;
using Engine;
using Rudek;

namespace ContentBuilder;

/// <summary>
/// Checks the developer-kit levels: a text-hint or sprite-hint level carries its kind in content (the stage
/// copies the kind before the hint controller's start sets it), and a sprite switcher has a sprite to show.
/// One error per fault, naming the level's file and the object.
/// </summary>
public static class KitLevelCheck
{
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var hints in level.GetComponentsInChildren<HintController>(includeInactive: true))
        {
            LevelType? needed = hints switch
            {
                StringHintController => LevelType.StringHint,
                SpriteHintController => LevelType.ClickFindSpriteHighlight,
                _ => null,
            };
            if (needed is not { } kind || hints.GetComponent<BaseLevel>() is not { } owner || owner.LevelType == kind) continue;
            errors.Add($"{file}: '{LevelBundleWalk.PathOf(hints.Transform, level.Transform)}' {hints.GetType().Name}: its level's LevelType is {owner.LevelType}, must be {kind} ({(int)kind}); the stage reads the kind before the controller starts");
        }
        foreach (var routine in level.GetComponentsInChildren<ChangeSpriteRoutine>(includeInactive: true))
            if (routine._sprs.Length == 0)
                errors.Add($"{file}: '{LevelBundleWalk.PathOf(routine.Transform, level.Transform)}' ChangeSpriteRoutine: no sprites in _sprs");
    }
}
