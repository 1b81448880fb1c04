/*
 * Runs each target's own effect after the base end callback, so the scene reacts as targets
 * finish. GetEndCallbackByID builds the wrapper and OwnAction picks the effect by id; ids without
 * a case get the base action alone. Targets 0 and 1 leave their mark in two flags that nothing
 * here clears, and OpenHouseDoor reads them at the moment target 3 ends.
 */
using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// Two flags and a door: opening the house door (target 3) wins only after targets 0 and 1; before 0 it
/// loses one way, after 0 alone another.
/// </summary>
public class Level_4_OLD : BaseLevel
{
    public SkeletonAnimation? Anim_Couple;
    public SkeletonAnimation? Anim_CoupleScare;
    public SkeletonAnimation? Anim_Family;
    public SkeletonAnimation? Anim_LoseCrowd;
    public SkeletonAnimation? Anim_Photo;
    public SkeletonAnimation? Anim_SugarBaby;
    public SkeletonAnimation? Anim_Wife;
    public GameObject? CuaThangMay;
    public GameObject? ChiaKhoa;
    public GameObject? CuaNha;
    [NonSerialized] public bool IDZeroIsActive;
    [NonSerialized] public bool IDOneIsActive;

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            OwnAction(id);
        };
    }

    private void OwnAction(int id)
    {
        switch (id)
        {
            case 0:
                IDZeroIsActive = true;
                Anim_SugarBaby?.PlayAnimation("change2", loop: false);
                break;
            case 1:
                IDOneIsActive = true;
                CuaThangMay?.SetActive(false);
                Anim_Family?.GameObject.SetActive(true);
                Anim_Family?.PlayAnimation("begin", loop: true);
                break;
            case 2:
                Anim_Photo?.PlayAnimation("change", loop: false);
                Anim_Photo?.QueueAnimation("end", loop: false);
                ChiaKhoa?.SetActive(true);
                break;
            case 3:
                OpenHouseDoor();
                break;
        }
    }

    private void OpenHouseDoor()
    {
        CuaNha?.SetActive(false);
        // Only the flags count, not their order: 0, 1, 3 and 1, 0, 3 both win. Target 1 without 0
        // falls to the last branch, just as opening the door first does.
        if (IDZeroIsActive && IDOneIsActive)
        {
            Anim_Wife?.PlayAnimation("end", loop: true);
            Anim_Family?.PlayAnimation("end", loop: true);
            Anim_Couple?.GameObject.SetActive(false);
            Anim_CoupleScare?.GameObject.SetActive(true);
            OnWin(TargetsClearedLevel.WinDelaySeconds);
        }
        else if (IDZeroIsActive)
        {
            Anim_Couple?.GameObject.SetActive(false);
            Anim_Wife?.GameObject.SetActive(false);
            Anim_LoseCrowd?.GameObject.SetActive(true);
            GameplayController.Instance?.GameLose(2, true, 180);
        }
        else
        {
            var change = Anim_SugarBaby?.PlayAnimation("change", loop: false);
            if (change != null)
            {
                // A named local function, so that the handler can remove itself by name on its
                // first call and the reaction plays once.
                void WifeFindsOut(TrackEntry entry)
                {
                    entry.Complete -= WifeFindsOut;
                    Anim_Wife?.PlayAnimation("end", loop: true);
                    Anim_Couple?.PlayAnimation("idle", loop: true);
                }
                change.Complete += WifeFindsOut;
            }
            // Called without waiting for the "change" animation, and outside the null check, so
            // the level is lost even when no animation could be played.
            GameplayController.Instance?.GameLose(2, true, 180);
        }
    }
}
