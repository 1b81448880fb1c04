using Engine.Animation;
using Engine.Content;
using Engine.Rendering;

namespace Borvex;

/// <summary>Snow in the yard: every target completed once wins; the snow goes at the second <see cref="HideSnow"/>.</summary>
public class Level_6 : CountDownLevel
{
    public SkeletonAnimation? Anim_Tuyet;
    /// <summary>Scene data that no operation reads.</summary>
    public Sprite? HangChuotVangSprite;
    public int CountDownHint = 2;

    /// <summary>One of the two things that melt the snow; after both it is gone, and later calls change nothing.</summary>
    [Bindable]
    public void HideSnow()
    {
        CountDownHint--;
        if (CountDownHint <= 0) Anim_Tuyet?.GameObject.SetActive(false);
    }
}
