using Engine;

namespace TavikGameCore.Poolable;

/// <summary>Static front of the pools: finds or makes the pool of a template, and remembers which pool each live clone came from.</summary>
public static class ManagerPool
{
    public static readonly Dictionary<GameObject, ControlPool> Links = new(ReferenceEqualityComparer.Instance);

    static ManagerPool() => Borvex.GameStatics.RegisterReset(Links.Clear);

    public static GameObject? Spawn(GameObject? _template)
    {
        if (_template == null)
        {
            GameEngine.CurrentOrNull?.Log.Error("Null Prefabs");
            return null;
        }
        var t = _template.Transform;
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        if (!ControlPool.TryFindPoolByTemplate(_template, out var pool))
        {
            var holder = new GameObject(_template.Engine, "PoolObject_" + _template.Name + "_Control");
            pool = holder.AddComponent<ControlPool>();
            pool.Template = _template;
        }
        if (!pool.TrySpawn(position, rotation, scale, out var clone)) return null;
        Links[clone] = pool;
        return clone;
    }

    public static T? Spawn<T>(T? _template) where T : Component
    {
        if (_template == null)
        {
            GameEngine.CurrentOrNull?.Log.Error("Null Prefabs");
            return null;
        }
        return Spawn(_template.GameObject)?.GetComponent<T>();
    }

    /// <summary>Returns the clone of the component to its pool; an object that no pool handed out is destroyed instead.</summary>
    public static void Despawn(Component? _clone, float _delay = 0f)
    {
        if (_clone == null) return;
        Despawn(_clone.GameObject, _delay);
    }

    internal static void Despawn(GameObject _clone, float _delay)
    {
        if (!Links.Remove(_clone, out var pool) || pool == null)
        {
            EngineObject.Destroy(_clone, _delay);
            return;
        }
        pool.Despawn(_clone, _delay);
    }

    public static void KillAll()
    {
        ControlPool.KillALl();
        Links.Clear();
    }

    /// <summary>Returns every handed-out clone of the template; <paramref name="_type"/> has no effect.</summary>
    public static void DespawnAllKey(GameObject? _template, NotificationType _type = NotificationType.IPoolable)
    {
        if (_template == null) return;
        if (ControlPool.TryFindPoolByTemplate(_template, out var pool)) pool.DespawnAll_Local();
    }
}
