/*
 * Scans the game assembly into a fresh registry and looks up each listed operation by declaring
 * type, name and argument type, with no engine running. A renamed method breaks the nameof at
 * compile time, whereas one the scan no longer finds, or whose argument type changed, fails here.
 */
using Borvex;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>The drag kit's operations that scenes call are reachable from content, with their argument types.</summary>
public class KitBindingTests
{
    public static TheoryData<Type, string, Type?> Operations => new()
    {
        { typeof(ObjectTrigger), nameof(ObjectTrigger.ActionTrue), null },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.ActionFalse), null },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.ResetDefault), null },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.SetStartOrder), null },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.SetOrderLayer), typeof(int) },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.NotSetStartOrder), typeof(bool) },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.SetStartPosition), null },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.SetHideShowCollider), typeof(bool) },
        { typeof(ObjectTrigger), nameof(ObjectTrigger.BlockTriger), typeof(bool) },
        { typeof(ItemTargetDrag), nameof(ItemTargetDrag.ResetToDefault), null },
        { typeof(ItemTargetDrag), nameof(ItemTargetDrag.SetInfoDefault), null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void AScene_CanCall(Type type, string name, Type? argument)
    {
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        // Other operations of the same name may exist; one with exactly this parameter type is
        // enough. A null argument matches only an operation whose ParameterType is null.
        Assert.Contains(registry.FindOperations(type, name), op => op.ParameterType == argument);
    }
}
