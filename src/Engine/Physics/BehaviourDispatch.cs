namespace Engine.Physics;

/// <summary>
/// Calls an interface on every live behaviour of an object without allocating: the callback is a static
/// lambda that gets the argument passed through. A throwing receiver is logged and the others still run.
/// </summary>
internal static class BehaviourDispatch
{
    public static void Send<TReceiver, TArg>(GameObject target, TArg arg, Action<TReceiver, TArg> call) where TReceiver : class
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not TReceiver receiver || components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try { call(receiver, arg); }
            catch (Exception e) { target.Engine.Log.Exception(e, b); }
        }
    }

    public static bool HasReceiver<TReceiver>(GameObject target) where TReceiver : class
    {
        if (target.IsDestroyed) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TReceiver && components[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
