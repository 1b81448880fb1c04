namespace TavikGameCore;

/// <summary>Holder of one plain instance of <typeparamref name="T"/>, made on first use and kept for the run.</summary>
public class SingletonClass<T> where T : class, new()
{
    private static T? _instance;

    static SingletonClass() => Borvex.GameStatics.RegisterReset(() => _instance = null);

    public static T Instance => _instance ??= new T();
}
