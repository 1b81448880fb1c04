using System.Reflection;

namespace Engine.Content;

/// <summary>
/// One operation that content may call: a [Bindable] method of a registered type, or an operation the
/// engine registers by hand (<c>GameObject.SetActive</c>). It takes nothing or one argument of
/// <see cref="ParameterType"/>.
/// </summary>
public sealed class BindableOperation
{
    private readonly Action<object, object?> _call;

    internal BindableOperation(Type declaringType, string name, Type? parameterType, Action<object, object?> call)
    {
        DeclaringType = declaringType;
        Name = name;
        ParameterType = parameterType;
        _call = call;
    }

    public Type DeclaringType { get; }

    public string Name { get; }

    /// <summary>The argument's type, or null for an operation that takes nothing.</summary>
    public Type? ParameterType { get; }

    public void Invoke(object target, object? argument) => _call(target, argument);

    internal static BindableOperation FromMethod(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (method.IsStatic || !method.IsPublic || method.IsGenericMethodDefinition || parameters.Length > 1
            || parameters.Any(p => p.ParameterType.IsByRef))
            throw new InvalidOperationException(
                $"[Bindable] {method.DeclaringType?.Name}.{method.Name} must be a public instance operation taking nothing or one argument");
        var parameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
        Action<object, object?> call = parameterType == null
            ? (target, _) => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null)
            : (target, argument) => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [argument], null);
        return new BindableOperation(method.DeclaringType!, method.Name, parameterType, call);
    }

    public override string ToString() => $"{DeclaringType.Name}.{Name}({ParameterType?.Name})";
}
