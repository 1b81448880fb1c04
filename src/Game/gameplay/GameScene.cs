using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>
/// The level's stage in the gameplay scene. For now it holds the level under <see cref="LevelParentTrans"/>;
/// fitting, touch handling, the wrong and star effects and the hint routes come with the stage itself.
/// </summary>
public class GameScene : Behaviour
{
    public Transform? LevelParentTrans;
    [NonSerialized] public BaseLevel? LevelCurrent;
    [NonSerialized] public bool IsHinting;

    public void Init(BaseLevel level) => LevelCurrent = level;

    /// <summary>Whether a hint now would show the player anything; the HUD asks before it charges for one.</summary>
    public virtual bool CanShowHint() => LevelCurrent != null;

    public virtual void CallHint() { }

    public virtual void DeactiveHint(bool isClearHinting)
    {
        if (isClearHinting) IsHinting = false;
    }

    public virtual void TapTrue(Vector3 position) { }

    public virtual void TapTrue() { }

    /// <summary>A wrong-tap mark at <paramref name="position"/>; the stage draws it.</summary>
    public virtual void ShowWrong(Vector3 position) { }
}

/// <summary>The tutorial overlays of the first levels; they come with the tutorial itself.</summary>
public class TutorialController : Behaviour
{
    public virtual void Init(string levelId) { }
}

/// <summary>The ray-cast input router of levels that route their own touches; it comes with those levels.</summary>
public class ItemRayCastManager : Behaviour { }
