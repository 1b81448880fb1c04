namespace Engine.Physics;

/// <summary>
/// The 32 object layers (a <see cref="GameObject.Layer"/> is an index 0..31) with their names, and the
/// layer collision matrix: which pairs of layers make contacts (collisions and triggers). Every pair
/// collides until told otherwise. Changes apply to existing colliders at once.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int AllLayers = ~0;
    public const int DefaultLayer = 0;

    private readonly string[] _names = new string[Count];
    private readonly int[] _collidesWith = new int[Count];

    internal PhysicsLayers()
    {
        Array.Fill(_names, "");
        _names[DefaultLayer] = "Default";
        Array.Fill(_collidesWith, AllLayers);
    }

    /// <summary>Raised after the matrix changed, so the world can refilter live colliders.</summary>
    internal event Action? MatrixChanged;

    public string LayerToName(int layer) => IsValid(layer) ? _names[layer] : "";

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_names, name);
    }

    public void SetName(int layer, string name)
    {
        Check(layer);
        _names[layer] = name ?? "";
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public bool CanCollide(int layerA, int layerB) =>
        IsValid(layerA) && IsValid(layerB) && (_collidesWith[layerA] & (1 << layerB)) != 0;

    /// <summary>Sets whether colliders on these two layers make contacts (the matrix is symmetric).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (CanCollide(layerA, layerB) == collide) return;
        if (collide)
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
        else
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        MatrixChanged?.Invoke();
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMaskOf(int layer) => IsValid(layer) ? _collidesWith[layer] : 0;

    internal static bool IsValid(int layer) => layer is >= 0 and < Count;

    internal static bool InMask(int layer, int mask) => IsValid(layer) && (mask & (1 << layer)) != 0;

    private static void Check(int layer)
    {
        if (!IsValid(layer)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31");
    }
}
