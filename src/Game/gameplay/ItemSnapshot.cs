using System.Collections;
using System.Reflection;
using Engine;

namespace Borvex;

/// <summary>
/// The state of every component of one item's object (not its children), taken when a room first opens and
/// written back when the room is replayed or left. Engine components say what they restore
/// (<see cref="IRestorable"/>: transform with parent, renderers, colliders, bodies, skeletons); the game's own
/// components are taken member by member (<see cref="MemberState"/>).
/// </summary>
public sealed class ItemSnapshot
{
    private readonly GameObject _item;
    private readonly List<(Component Component, IComponentState State)> _states = new();

    private ItemSnapshot(GameObject item) => _item = item;

    /// <summary>The components of the item, in their order, each with what it holds now.</summary>
    public IReadOnlyList<(Component Component, IComponentState State)> States => _states;

    public static ItemSnapshot Capture(GameObject item)
    {
        var snapshot = new ItemSnapshot(item);
        foreach (var component in item.Components)
        {
            if (component.IsDestroyed) continue;
            IComponentState state = component is IRestorable engineOwn ? engineOwn.CaptureState() : MemberState.Capture(component);
            snapshot._states.Add((component, state));
        }
        return snapshot;
    }

    /// <summary>
    /// Writes every component back. The tweens still running on the item are killed first: a tween left
    /// moving it would undo the restore on its next frame.
    /// </summary>
    public void Restore()
    {
        if (_item.IsDestroyed) return;
        var tweens = _item.Engine.Tweens;
        tweens.Kill(_item);
        foreach (var (component, _) in _states) tweens.Kill(component);
        foreach (var (component, state) in _states)
        {
            if (component.IsDestroyed) continue;
            try { state.Restore(); }
            catch (Exception e) { _item.Engine.Log.Warning($"Room snapshot: '{_item.Name}' could not put back its {component.GetType().Name}: {e.Message}", component); }
        }
    }
}

/// <summary>
/// A game component's state by reflection: every instance field, public or not, and every readable property that
/// takes no index, declared by the game's own classes (the engine's bases keep their bookkeeping), plus whether a
/// behaviour is enabled. Delegates are wiring made by code, not state, and are left alone. A member that cannot
/// be read is left out; one that cannot be written (read-only fields, properties without a setter, or a setter
/// that throws) is skipped on restore. Arrays and lists are copied, both when taken and when put back, so a
/// replay always returns to the first state and not to an earlier replay's.
/// </summary>
public sealed class MemberState : IComponentState
{
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Component _component;
    private readonly Dictionary<string, object?> _fields = new();
    private readonly Dictionary<string, object?> _properties = new();
    private readonly bool? _enabled;

    private MemberState(Component component)
    {
        _component = component;
        _enabled = (component as Behaviour)?.Enabled;
    }

    /// <summary>The stored values by member name (fields, then properties that hold a value of their own).</summary>
    public IReadOnlyDictionary<string, object?> Fields => _fields;

    public IReadOnlyDictionary<string, object?> Properties => _properties;

    public static MemberState Capture(Component component)
    {
        var state = new MemberState(component);
        foreach (var type in GameTypes(component.GetType()))
        {
            foreach (var field in type.GetFields(Declared))
            {
                if (IsWiring(field.FieldType) || state._fields.ContainsKey(field.Name)) continue;
                if (TryRead(() => field.GetValue(component), out var value)) state._fields[field.Name] = value;
            }
            foreach (var property in type.GetProperties(Declared))
            {
                if (!property.CanRead || property.GetIndexParameters().Length > 0 || IsWiring(property.PropertyType)) continue;
                if (state._properties.ContainsKey(property.Name)) continue;
                if (TryRead(() => property.GetValue(component), out var value)) state._properties[property.Name] = value;
            }
        }
        return state;
    }

    public void Restore()
    {
        foreach (var type in GameTypes(_component.GetType()))
        {
            foreach (var field in type.GetFields(Declared))
                if (!field.IsInitOnly && _fields.TryGetValue(field.Name, out var value) && !IsWiring(field.FieldType))
                    TryWrite(() => field.SetValue(_component, Copy(value)));
            foreach (var property in type.GetProperties(Declared))
                if (property.SetMethod != null && property.GetIndexParameters().Length == 0 && _properties.TryGetValue(property.Name, out var value))
                    TryWrite(() => property.SetValue(_component, Copy(value)));
        }
        if (_enabled is { } enabled && _component is Behaviour behaviour) behaviour.Enabled = enabled;
    }

    /// <summary>The component's class and its bases down to (not into) the engine's.</summary>
    private static IEnumerable<Type> GameTypes(Type type)
    {
        for (var t = type; t != null && t.Assembly != EngineAssembly; t = t.BaseType) yield return t;
    }

    private static bool IsWiring(Type type) => typeof(Delegate).IsAssignableFrom(type);

    private static bool TryRead(Func<object?> read, out object? value)
    {
        try
        {
            value = Copy(read());
            return true;
        }
        catch (Exception)
        {
            value = null;
            return false;
        }
    }

    private static void TryWrite(Action write)
    {
        try { write(); }
        catch (Exception)
        {
            // A member that cannot take the value back is skipped; the rest of the component is still restored.
        }
    }

    /// <summary>Arrays and lists by value (one level deep), so later changes to the live one do not reach the stored one.</summary>
    private static object? Copy(object? value) => value switch
    {
        Array array => array.Clone(),
        IList list when value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>) =>
            Activator.CreateInstance(t, list),
        _ => value,
    };
}
