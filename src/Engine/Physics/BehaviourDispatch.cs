namespace Engine.Physics;

/// <summary>
/// Calls an interface on the behaviours of an object without allocating: the callback is a static lambda
/// that gets the argument passed through. A throwing receiver is logged and the others still run.
/// Contact messages reach every behaviour of an active object, disabled ones too (so a level can enable a
/// behaviour from its own trigger); pointer messages reach enabled ones only.
/// </summary>
internal static class BehaviourDispatch
{
    public static void Send<TReceiver, TArg>(GameObject target, TArg arg, Action<TReceiver, TArg> call) where TReceiver : class =>
        Send(target, arg, call, enabledOnly: false);

    public static void SendToEnabled<TReceiver, TArg>(GameObject target, TArg arg, Action<TReceiver, TArg> call) where TReceiver : class =>
        Send(target, arg, call, enabledOnly: true);

    public static bool HasReceiver<TReceiver>(GameObject target) where TReceiver : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TReceiver && components[i] is Behaviour b && Receives(b, enabledOnly: false)) return true;
        return false;
    }

    private static void Send<TReceiver, TArg>(GameObject target, TArg arg, Action<TReceiver, TArg> call, bool enabledOnly) where TReceiver : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not TReceiver receiver || components[i] is not Behaviour b || !Receives(b, enabledOnly)) continue;
            try { call(receiver, arg); }
            catch (Exception e) { target.Engine.Log.Exception(e, b); }
        }
    }

    // Checked per receiver: an earlier one may have switched the object off.
    private static bool Receives(Behaviour b, bool enabledOnly) =>
        enabledOnly ? b.IsActiveAndEnabled : b.Awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
}
