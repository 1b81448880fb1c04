using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// Six of the eight targets count; the sixth counted one wins. Targets 2 and 6 only prepare 3 and 7: the
/// window opens on the neighbour and the mouse comes out of its hole, and those two are then the targets.
/// </summary>
public class Level_3 : BaseLevel
{
    public const int COUNT_MAX = 6;

    public SkeletonAnimation? Anim_ChangTrai;
    public SkeletonAnimation? Anim_Robot;
    public SkeletonAnimation? Anim_CuaSo;
    public SkeletonAnimation? Anim_OngCuHienHon;
    public SkeletonAnimation? Anim_BaGia;
    public SkeletonAnimation? Anim_ConChuot;
    public GameObject? ChangTraiHangXom;
    public GameObject? HangChuot;
    [NonSerialized] public int CountActive;

    /// <summary>The six who are woken, not the hint lines (two of which only prepare a wake).</summary>
    public override int? StepsToWin => COUNT_MAX;

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            if (OwnAction(id))
            {
                CountActive++;
                OnCompleteStep();
            }
            if (CountActive > COUNT_MAX - 1) OnWin(TargetsClearedLevel.WinDelaySeconds);
        };
    }

    /// <summary>Plays the id's reaction; answers whether it counts toward the win.</summary>
    private bool OwnAction(int id)
    {
        switch (id)
        {
            case 0:
                Anim_ChangTrai?.PlayAnimation("end", loop: true);
                return true;
            case 1:
                Anim_Robot?.PlayAnimation("end", loop: true);
                return true;
            case 2:
                OpenWindow();
                return false;
            case 3:
                ChangTraiHangXom?.SetActive(false);
                Anim_CuaSo?.PlayAnimation("end", loop: true);
                return true;
            case 4:
                Anim_OngCuHienHon?.GameObject.SetActive(true);
                Anim_OngCuHienHon?.PlayAnimation("end", loop: true);
                return true;
            case 5:
                Anim_BaGia?.PlayAnimation("end", loop: true);
                return true;
            case 6:
                HangChuot?.SetActive(false);
                Anim_ConChuot?.GameObject.SetActive(true);
                Anim_ConChuot?.PlayAnimation("idle", loop: true);
                return false;
            case 7:
                Anim_ConChuot?.PlayAnimation("end", loop: true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The neighbour shows once the opened window has settled: at the end of its first idle loop.</summary>
    private void OpenWindow()
    {
        if (Anim_CuaSo == null) return;
        Anim_CuaSo.PlayAnimation("change", loop: false);
        var idle = Anim_CuaSo.QueueAnimation("idle", loop: true);
        if (idle == null) return;
        void ShowNeighbour(TrackEntry entry)
        {
            entry.Complete -= ShowNeighbour;
            ChangTraiHangXom?.SetActive(true);
        }
        idle.Complete += ShowNeighbour;
    }
}
