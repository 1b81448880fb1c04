using Engine;

namespace TavikGameCore;

/// <summary>Common base of the mini-game mode behaviours.</summary>
public abstract class MonoCore : Behaviour;

/// <summary>Keeps its object alive across scene loads, from just before its first update.</summary>
public class DontDestroy : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(GameObject);
}
