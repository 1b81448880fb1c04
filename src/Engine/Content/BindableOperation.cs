using System.Reflection;

namespace Engine.Content;

/// <summary>
/// One operation that content may call: a [Bindable] method of a registered type, or an operation the
/// engine registers by hand (<c>GameObject.SetActive</c>). It takes nothing, one argument of
/// <see cref="ParameterType"/>, or two (<see cref="ParameterType"/> and <see cref="SecondParameterType"/>), the
/// last only from an event list invoked with two values.
/// </summary>
public sealed class BindableOperation
{
    private readonly Action<object, object?> _call;

    internal BindableOperation(Type declaringType, string name, Type? parameterType, Action<object, object?> call, Type? secondParameterType = null)
    {
        DeclaringType = declaringType;
        Name = name;
        ParameterType = parameterType;
        SecondParameterType = secondParameterType;
        _call = call;
    }

    public Type DeclaringType { get; }

    public string Name { get; }

    /// <summary>The argument's type, or null for an operation that takes nothing.</summary>
    public Type? ParameterType { get; }

    /// <summary>The second argument's type, or null for an operation taking at most one.</summary>
    public Type? SecondParameterType { get; }

    /// <summary>Runs the operation; a two-argument one takes its arguments as an <see cref="ArgumentPair"/>.</summary>
    public void Invoke(object target, object? argument) => _call(target, argument);

    internal static BindableOperation FromMethod(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (method.IsStatic || !method.IsPublic || method.IsGenericMethodDefinition || parameters.Length > 2
            || parameters.Any(p => p.ParameterType.IsByRef))
            throw new InvalidOperationException(
                $"[Bindable] {method.DeclaringType?.Name}.{method.Name} must be a public instance operation taking nothing, one or two arguments");
        var parameterType = parameters.Length >= 1 ? parameters[0].ParameterType : null;
        var secondType = parameters.Length == 2 ? parameters[1].ParameterType : null;
        Action<object, object?> call = parameters.Length switch
        {
            0 => (target, _) => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null),
            1 => (target, argument) => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [argument], null),
            _ => (target, argument) =>
            {
                var pair = (ArgumentPair)argument!;
                method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [pair.First, pair.Second], null);
            },
        };
        return new BindableOperation(method.DeclaringType!, method.Name, parameterType, call, secondType);
    }

    public override string ToString() =>
        $"{DeclaringType.Name}.{Name}({ParameterType?.Name}{(SecondParameterType == null ? "" : ", " + SecondParameterType.Name)})";
}

/// <summary>The two values of an event list invoked with two, handed to a two-argument operation.</summary>
public readonly record struct ArgumentPair(object? First, object? Second);
