using System.Collections;
using Engine;

namespace TavikGameCore;

/// <summary>
/// Data-asset singleton. Each derived class's accessor loads "Managers/" + its class name on first use
/// (through <see cref="LoadInstance"/>); a missing asset leaves the slot empty and the next use tries again.
/// </summary>
public abstract class ScriptableSingleton<T> : DataAsset where T : ScriptableSingleton<T>
{
    public const string ResourceFolder = "Managers/";

    protected static T? instance;

    [SerializeField] private bool load;

    static ScriptableSingleton() => Borvex.GameStatics.RegisterReset(() => instance = null);

    /// <summary>The authoring flag: when set, the next validation runs the load check once and clears it.</summary>
    public bool LoadRequested
    {
        get => load;
        set => load = value;
    }

    /// <summary>The accessor body of derived classes: load on first use, keep once found.</summary>
    protected static T? LoadInstance()
    {
        if (instance == null) instance = GameEngine.Current.Resources.Load<T>(ResourceFolder + typeof(T).Name);
        return instance;
    }

    /// <summary>A routine that loads the asset asynchronously into the slot.</summary>
    public static IEnumerator LoadAsync()
    {
        var request = GameEngine.Current.Resources.LoadAsync<T>(ResourceFolder + typeof(T).Name);
        while (!request.IsDone) yield return null;
        instance = request.Asset as T;
    }

    protected override void OnValidate()
    {
        if (!load) return;
        load = false;
        OnLoad();
    }

    /// <summary>Checks that the asset can be found under its own name; derived classes call the base first.</summary>
    protected virtual void OnLoad()
    {
        var found = Engine.Resources.Load<T>(ResourceFolder + Name);
        if (found != null) LogCustom.Log("Load " + typeof(T).Name + " : SUCCESS");
        else LogCustom.Log("Not found " + typeof(T).Name + " in Resources\\Managers\\ : FAILD");
    }
}
