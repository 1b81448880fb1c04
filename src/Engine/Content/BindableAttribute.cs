namespace Engine.Content;

/// <summary>
/// Marks a public instance operation that content may call from a scene event list, a button or an
/// animation event. It takes nothing or one argument: int, float, string, bool, a scene object, a
/// component or an asset. Nothing else can be called from content.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BindableAttribute : Attribute;
