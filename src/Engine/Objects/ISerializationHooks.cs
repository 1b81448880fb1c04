namespace Engine;

/// <summary>
/// Lets a stored object keep a storable form beside a runtime form (a map kept as a list of pairs): the
/// engine's serialiser calls <see cref="OnBeforeStore"/> before it writes the object and
/// <see cref="OnAfterLoad"/> once it has filled the object's stored fields.
/// </summary>
public interface ISerializationHooks
{
    void OnBeforeStore();

    void OnAfterLoad();
}
