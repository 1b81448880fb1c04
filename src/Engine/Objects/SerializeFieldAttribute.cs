namespace Engine;

/// <summary>Marks a non-public field as part of a component's authored state: cloned on instantiate and set from content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
