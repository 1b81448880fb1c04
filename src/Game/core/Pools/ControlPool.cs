using System.Numerics;
using System.Reflection;
using Engine;

namespace TavikGameCore.Poolable;

/// <summary>
/// The pool of one template: the clones handed out, the clones parked under an inactive "Despawned" holder
/// (the last returned is reused first), and the delayed returns, ticked in game time each frame. Clones are
/// never switched on or off here; a parked clone is hidden only because its holder is inactive.
/// </summary>
public sealed class ControlPool : Behaviour
{
    // Keyed by identity: a destroyed object compares equal to null, which must not merge two keys.
    private static readonly Dictionary<GameObject, ControlPool> TemplateMap = new(ReferenceEqualityComparer.Instance);

    private GameObject? template;
    private readonly List<GameObject> spawnedClones = new();
    private readonly List<GameObject> despawnedClones = new();
    private GameObject? deactivatedChild;
    private NotificationType notification = NotificationType.IPoolable;
    private readonly List<I_Pool> listIpool = new();
    private readonly List<Delay> delays = new();

    static ControlPool() => Borvex.GameStatics.RegisterReset(TemplateMap.Clear);

    internal GameObject? Template
    {
        get => template;
        set
        {
            if (template == value) return;
            if (template != null && TemplateMap.TryGetValue(template, out var mine) && mine == this) TemplateMap.Remove(template);
            template = value;
            if (value == null) return;
            if (TemplateMap.TryGetValue(value, out var existing) && existing != null)
            {
                Engine.Log.Warning($"You have multiple pools managing the same prefab ({value.Name}).", existing);
                return;
            }
            TemplateMap[value] = this;
        }
    }

    internal IReadOnlyList<GameObject> SpawnedClones => spawnedClones;

    internal IReadOnlyList<GameObject> DespawnedClones => despawnedClones;

    internal int PendingDelays => delays.Count;

    /// <summary>The live pool of a template. A pool whose scene was unloaded counts as none and is forgotten.</summary>
    internal static bool TryFindPoolByTemplate(GameObject template, out ControlPool pool)
    {
        if (TemplateMap.TryGetValue(template, out var found) && found != null)
        {
            pool = found;
            return true;
        }
        TemplateMap.Remove(template);
        pool = null!;
        return false;
    }

    internal bool TrySpawn(Vector3 position, Quaternion rotation, Vector3 scale, out GameObject clone)
    {
        clone = null!;
        if (template == null) return false;
        for (int i = despawnedClones.Count - 1; i >= 0; i--)
        {
            var candidate = despawnedClones[i];
            despawnedClones.RemoveAt(i);
            if (candidate == null) continue;
            // A delayed return queued by its last user must not park it under the new one.
            DropDelays(candidate);
            spawnedClones.Add(candidate);
            var t = candidate.Transform;
            // Back to the root of the active scene.
            t.SetParent(null, false);
            t.Position = position;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
            InvokeOnSpawn(candidate);
            clone = candidate;
            return true;
        }
        clone = Instantiate(template, position, rotation);
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        clone.Transform.LocalScale = scale;
        clone.Name = template.Name;
        spawnedClones.Add(clone);
        InvokeOnSpawn(clone);
        return true;
    }

    internal void Despawn(GameObject clone, float _timeLive)
    {
        if (_timeLive <= 0f) DespawnNow(clone);
        // A clone already parked has no user left to return it later.
        else if (IndexOf(despawnedClones, clone) < 0) delays.Add(new Delay { Clone = clone, Life = _timeLive });
    }

    private void DropDelays(GameObject clone) => delays.RemoveAll(d => ReferenceEquals(d.Clone, clone));

    /// <summary>
    /// Parks a clone now. Any pending delayed return of it is dropped, and a clone that is already parked
    /// is left alone, so a stale delay or a second return can never park (and later hand out) a clone twice.
    /// </summary>
    private void DespawnNow(GameObject clone)
    {
        DropDelays(clone);
        if (IndexOf(despawnedClones, clone) >= 0) return;
        despawnedClones.Add(clone);
        int handedOut = IndexOf(spawnedClones, clone);
        if (handedOut >= 0) spawnedClones.RemoveAt(handedOut);
        if (this == null || clone == null) return;
        clone.Transform.SetParent(Holder().Transform, false);
        InvokeOnDespawn(clone);
    }

    internal void DespawnAll_Local()
    {
        for (int i = spawnedClones.Count - 1; i >= 0; i--)
        {
            if (i >= spawnedClones.Count) continue;
            try { DespawnNow(spawnedClones[i]); }
            catch (Exception e)
            {
                Engine.Log.Info($"Returning a clone of '{template?.Name}' failed: {e.Message}", this);
                throw;
            }
        }
    }

    /// <summary>Returns every handed-out clone of every live pool.</summary>
    internal static void DespawnAll()
    {
        foreach (var pool in TemplateMap.Values.ToArray())
            if (pool != null) pool.DespawnAll_Local();
    }

    /// <summary>Destroys every pool with its holder and parked clones, and forgets them all.</summary>
    internal static void KillALl()
    {
        foreach (var pool in TemplateMap.Values.ToArray())
        {
            if (pool == null) continue;
            pool.DespawnAll_Local();
            DestroyImmediate(pool.GameObject);
        }
        TemplateMap.Clear();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = delays.Count - 1; i >= 0; i--)
        {
            if (i >= delays.Count) continue;
            var d = delays[i];
            d.Life -= dt;
            if (d.Life > 0f) continue;
            delays.RemoveAt(i);
            if (d.Clone != null) DespawnNow(d.Clone);
        }
    }

    protected override void OnDestroy()
    {
        if (template != null && TemplateMap.TryGetValue(template, out var mine) && ReferenceEquals(mine, this)) TemplateMap.Remove(template);
    }

    private static int IndexOf(List<GameObject> list, GameObject clone)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], clone)) return i;
        return -1;
    }

    private GameObject Holder()
    {
        if (deactivatedChild != null) return deactivatedChild;
        deactivatedChild = new GameObject(Engine, "Despawned");
        deactivatedChild.SetActive(false);
        deactivatedChild.Transform.SetParent(Transform, false);
        return deactivatedChild;
    }

    private void InvokeOnSpawn(GameObject clone) => Notify(clone, spawned: true);

    private void InvokeOnDespawn(GameObject clone) => Notify(clone, spawned: false);

    private void Notify(GameObject clone, bool spawned)
    {
        switch (notification)
        {
            case NotificationType.SendMessage:
                SendMessage(clone, spawned ? "OnSpawn" : "OnDespawn");
                break;
            case NotificationType.BroadcastMessage:
                foreach (var t in clone.GetComponentsInChildren<Transform>(includeInactive: true)) SendMessage(t.GameObject, spawned ? "OnSpawn" : "OnDespawn");
                break;
            case NotificationType.IPoolable:
            case NotificationType.BroadcastIPoolable:
                listIpool.Clear();
                if (notification == NotificationType.IPoolable) clone.GetComponents(listIpool);
                else clone.GetComponentsInChildren(true, listIpool);
                for (int i = listIpool.Count - 1; i >= 0; i--)
                {
                    if (spawned) listIpool[i].OnSpawn();
                    else listIpool[i].OnDespawn();
                }
                listIpool.Clear();
                break;
        }
    }

    /// <summary>Calls a parameterless method of that name on each behaviour of the object that has one.</summary>
    private static void SendMessage(GameObject target, string message)
    {
        foreach (var behaviour in target.GetComponents<Behaviour>())
            behaviour.GetType().GetMethod(message, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?.Invoke(behaviour, null);
    }
}
