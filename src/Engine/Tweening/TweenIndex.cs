namespace Engine.Tweening;

/// <summary>
/// Live tweens by target and by id, so a kill or a query touches only the tweens it names. A tween
/// joins when given a target or an id and leaves when it dies; keys with no live tween are dropped,
/// so a dead target is never held.
/// </summary>
internal sealed class TweenIndex
{
    private readonly Dictionary<object, List<Tween>> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, List<Tween>> _byIntId = new();
    private readonly Dictionary<string, List<Tween>> _byStringId = new(StringComparer.Ordinal);
    private readonly Stack<List<Tween>> _spareLists = new();

    public List<Tween>? Of(object target) => _byTarget.GetValueOrDefault(target);

    public List<Tween>? Of(int id) => _byIntId.GetValueOrDefault(id);

    public List<Tween>? Of(string id) => _byStringId.GetValueOrDefault(id);

    public void MoveTarget(Tween tween, object? from, object? to)
    {
        if (from != null) Leave(_byTarget, from, tween);
        if (to != null) Join(_byTarget, to, tween);
    }

    public void MoveId(Tween tween, int? from, int? to)
    {
        if (from is { } old) Leave(_byIntId, old, tween);
        if (to is { } id) Join(_byIntId, id, tween);
    }

    public void MoveId(Tween tween, string? from, string? to)
    {
        if (from != null) Leave(_byStringId, from, tween);
        if (to != null) Join(_byStringId, to, tween);
    }

    public void Remove(Tween tween)
    {
        if (tween.Target is { } target) Leave(_byTarget, target, tween);
        if (tween.IntId is { } intId) Leave(_byIntId, intId, tween);
        if (tween.StringId is { } stringId) Leave(_byStringId, stringId, tween);
    }

    private void Join<TKey>(Dictionary<TKey, List<Tween>> map, TKey key, Tween tween) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>(2);
            map.Add(key, list);
        }
        list.Add(tween);
    }

    private void Leave<TKey>(Dictionary<TKey, List<Tween>> map, TKey key, Tween tween) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) return;
        int at = list.IndexOf(tween);
        if (at < 0) return;
        list.RemoveAt(at);
        if (list.Count > 0) return;
        map.Remove(key);
        _spareLists.Push(list);
    }
}
