using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Find the things in a room the player pans and zooms. Each tap-fade thing found is a step; the last one zooms the
/// picture out and fades a coloured background in before the win. The paid hint moves the picture to the first
/// hint object still listed and shows it; each thing's scene event removes its own hint object when it is found.
/// </summary>
public class Level_80 : BaseLevel, IHintFindObject, IContentRules
{
    public const float ZoomOutScale = 0.5f;
    public const float FadeAfterSeconds = 1f;
    public const float FadeSeconds = 1f;
    public const float WinDelaySeconds = 1.5f;

    [NonSerialized] public int CountAction;
    public SpriteRenderer? BGColor;
    public DragAndZoom? DragAndZoom;
    public List<GameObject> HintObjects = new();

    private int TapFadeRecords => (BaseItemTargetInfos ?? []).Count(r => r?.BaseItemTarget is TapFade_UseRayCast_ItemTarget);

    public override int? StepsToWin => TapFadeRecords;

    public bool HasObjectsHint => HintObjects.Count > 0;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast("tap-fade targets", TapFadeRecords, 1, "the level is won when its last tap-fade thing is found");
        yield return ContentRule.CountEquals(nameof(HintObjects), HintObjects.Count, TapFadeRecords, "one hint object per thing to find, in finding order");
        var records = BaseItemTargetInfos ?? [];
        int unhinted = records.Count(r => r?.BaseItemTarget is TapFade_UseRayCast_ItemTarget thing && !RemovesItsHint(r, thing));
        yield return ContentRule.CountEquals("tap-fade targets whose events do not call RemoveHint with a hint object of their own", unhinted, 0,
            "the paid hint would keep pointing at a thing already found");
    }

    /// <summary>The thing's own events remove one of the listed hint objects that stands on it.</summary>
    private bool RemovesItsHint(BaseItemTargetInfo record, BaseItemTarget thing) =>
        HintObjects.Any(hint => hint != null && hint.Transform.Parent == thing.Transform
            && (thing.UnityEvent.CallsWith(nameof(RemoveHint), hint) || record.UnityEvent.CallsWith(nameof(RemoveHint), hint)));

    public override void InitLevel()
    {
        base.InitLevel();
        CountAction = TapFadeRecords;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            if (BaseItemTargetInfos is not { } records || id < 0 || id >= records.Length || records[id]?.BaseItemTarget is not TapFade_UseRayCast_ItemTarget) return;
            OnCompleteStep();
            CountAction--;
            if (CountAction <= 0) ShowTheWholeRoom();
        };
    }

    private void ShowTheWholeRoom()
    {
        DragAndZoom?.ZoomOut(ZoomOutScale);
        Engine.Tweens.DelayedCall(FadeAfterSeconds, () =>
        {
            if (BGColor == null)
            {
                OnWin(WinDelaySeconds);
                return;
            }
            BGColor.TweenAlpha(1f, FadeSeconds).SetLink(GameObject).OnComplete(() => OnWin(WinDelaySeconds));
        }).SetLink(GameObject);
    }

    /// <summary>The first listed hint object, the picture moved to it; it stays listed until its thing removes it.</summary>
    public GameObject[] GetObjectsHint()
    {
        if (HintObjects.Count == 0 || HintObjects[0] is not { } first) return [];
        if (first.Transform.Parent is { } spot) DragAndZoom?.MoveToTarget(spot.LocalPosition);
        return [first];
    }

    [Bindable]
    public void RemoveHint(GameObject go)
    {
        if (go == null) return;
        if (HintObjects.Count > 0) HintObjects.Remove(go);
        go.SetActive(false);
    }
}
