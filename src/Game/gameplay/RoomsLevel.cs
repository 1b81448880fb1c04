using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Base of the levels played as rooms one after another behind a black mask. Each room's items are snapshot when
/// it first opens (<see cref="RoomStage"/>); a failed room is replayed from that snapshot (<see cref="ReOpenRoom"/>)
/// and moving on puts the left room back before the next opens. The scene's tool events move on, replay, win or
/// lose. Delays are routines of the level's object in scaled time, so they end with it.
/// </summary>
public abstract class RoomsLevel : BaseLevel
{
    public const float CloseAfterMaskSeconds = 0.6f;
    public const float OpenAfterMaskSeconds = 0.7f;
    public const float ToolsAfterOpenSeconds = 0.2f;
    public const float FadeSeconds = 0.7f;
    public const float FadeBackDelaySeconds = 0.9f;

    public SpriteRenderer? MaskSR;

    [NonSerialized] private readonly RoomStage _rooms = new();

    /// <summary>The rooms in playing order.</summary>
    protected abstract IReadOnlyList<IRoomRecord> Rooms { get; }

    /// <summary>The open room's index; replays keep it.</summary>
    protected abstract int OpenIndex { get; set; }

    /// <summary>The open room's snapshot, one entry per item.</summary>
    public List<ItemSnapshot> DataObjectTmps => _rooms.Snapshots;

    /// <summary>A copy of the open room's record, made when it first opens.</summary>
    protected abstract IRoomRecord CopyRoom(int index);

    /// <summary>The room change: the mask, then closing at 0.6 s and opening at 0.7 s; the index moves once the room is open.</summary>
    public virtual void OpenNextRoom(int index)
    {
        ShowMask();
        After(CloseAfterMaskSeconds, () => CloseRoom(index));
        After(OpenAfterMaskSeconds, () =>
        {
            OpenRoom(index);
            OpenIndex = index;
        });
    }

    /// <summary>After <paramref name="delay"/> seconds, the open room again as it first opened.</summary>
    [Bindable]
    public void ReOpenRoom(float delay) => After(delay, () =>
    {
        ShowMask();
        After(CloseAfterMaskSeconds, () => CloseRoom(OpenIndex));
        After(OpenAfterMaskSeconds, () => OpenRoom(OpenIndex));
    });

    /// <summary>Opens the room; the open room itself is replayed from its snapshot. Its tools pop in 0.2 s later.</summary>
    public virtual void OpenRoom(int roomIndex)
    {
        if (roomIndex < 0 || roomIndex >= Rooms.Count) return;
        bool replay = roomIndex == OpenIndex && _rooms.Current != null;
        _rooms.Open(replay ? _rooms.Current! : CopyRoom(roomIndex), replay);
        After(ToolsAfterOpenSeconds, () => EnableItemTools(true));
    }

    /// <summary>Hides the open room; closing it for another room first puts its items back and drops the snapshot.</summary>
    public void CloseRoom(int roomIndex) => _rooms.Close(leaving: roomIndex != OpenIndex);

    [Bindable]
    public void EnableItemTools(bool enable) => _rooms.EnableTools(enable);

    /// <summary>The mask fades to black in 0.7 s and from 0.9 s back to clear, then hides.</summary>
    [Bindable]
    public void FadeInFadeOut()
    {
        var mask = MaskSR;
        if (mask == null) return;
        Engine.Tweens.Kill(mask);
        mask.Color = new Color(0f, 0f, 0f, 0f);
        mask.TweenAlpha(1f, FadeSeconds).SetEase(Ease.InOutQuad).SetLink(GameObject);
        mask.TweenAlpha(0f, FadeSeconds).SetEase(Ease.InOutQuad).SetDelay(FadeBackDelaySeconds).SetLink(GameObject)
            .OnComplete(() => mask.GameObject.SetActive(false));
    }

    [Bindable]
    public void Win() => OnWin(1.5f);

    [Bindable]
    public void Lose() => GameplayController.Instance?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);

    /// <summary>The next room's index: one on, never past the last (the last replays itself).</summary>
    protected int NextIndex() => Math.Clamp(OpenIndex + 1, 0, Math.Max(Rooms.Count - 1, 0));

    /// <summary>The mask shows and fades on every room change, so a scene that forgets the fade is never left black.</summary>
    protected void ShowMask()
    {
        if (MaskSR == null) return;
        MaskSR.GameObject.SetActive(true);
        FadeInFadeOut();
    }

    protected void After(float seconds, Action call) => StartRoutine(Utils.WaitCall(seconds, call));
}
