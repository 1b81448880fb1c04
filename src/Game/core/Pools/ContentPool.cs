using Engine;

namespace TavikGameCore.Poolable;

/// <summary>
/// The scene's owner of the pools: names templates by <see cref="ItemID"/> so game code spawns by id.
/// Destroying it (leaving the scene) destroys every pool and clone.
/// </summary>
public class ContentPool : Singleton<ContentPool>
{
    /// <summary>The templates of this scene; when several entries share an id, the first wins.</summary>
    public List<DataPool> data = new();

    /// <summary>Spawns the template of the id; a non-zero time also returns it that many seconds of game time later (negative: at once).</summary>
    public static GameObject? Emit(ItemID _idPool, float _time = 0f)
    {
        var template = GetKey(_idPool);
        if (template == null) return null;
        var clone = ManagerPool.Spawn(template);
        if (clone != null && _time != 0f) Despawn(clone, _time);
        return clone;
    }

    public static GameObject? GetKey(ItemID _idPool)
    {
        var pool = Instance;
        if (pool == null) return null;
        foreach (var entry in pool.data)
            if (entry != null && entry.idPool == _idPool) return entry.template == null ? null : entry.template;
        return null;
    }

    public static void Despawn(GameObject? _gb, float _time = 0f)
    {
        if (_gb == null) return;
        ManagerPool.Despawn(_gb, _time);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ManagerPool.KillAll();
    }
}
