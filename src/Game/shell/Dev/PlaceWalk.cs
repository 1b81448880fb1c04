using Engine;

namespace Borvex;

/// <summary>
/// The walk of the developer scene "PlaceWalk": shows one child at a time (a shared place), each for
/// <see cref="SecondsPerPlace"/> seconds, then the next, round and round, so every place is seen as a player sees
/// it, with the scene's people standing in it. <see cref="Fit"/>, when set, fits the camera to the stage's width first.
/// </summary>
public class PlaceWalk : Behaviour
{
    public float SecondsPerPlace = 2.5f;
    public MatchWidth? Fit;

    [NonSerialized] private float _shown;

    /// <summary>The index of the child on show.</summary>
    public int Current { get; private set; }

    protected override void Start()
    {
        Fit?.Init();
        Show(0);
    }

    protected override void Update()
    {
        if (Transform.ChildCount == 0 || SecondsPerPlace <= 0f) return;
        _shown += Time.DeltaTime;
        if (_shown < SecondsPerPlace) return;
        _shown = 0f;
        Show((Current + 1) % Transform.ChildCount);
    }

    /// <summary>Shows child <paramref name="index"/> alone.</summary>
    public void Show(int index)
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(i == index);
        Current = index;
    }
}
