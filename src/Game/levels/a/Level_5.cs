using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// A weight-loss day: every target completed once, and the last one wins. The HUD's count box shows the weight,
/// which the scene lowers through <see cref="ReduceKG"/>; the weight is only a show, so the level ends by its
/// targets even when the number passes below zero.
/// </summary>
public class Level_5 : BaseLevel, IContentRules
{
    public const int MAX_COUNT_KG = 360;
    public const float WinDelaySeconds = 1.5f;
    public const float MakeUpRemoveSeconds = 1f;
    public const string WeightKey = "s_weight";
    public const string WeightFormat = "{0} <color=white>{1}kg</color>";
    public const string FlyUnit = "Kg";

    public SkeletonAnimation? Anim;
    public GameObject? NuocTayTrang;
    public string Slot_TrangDiem = "";
    [NonSerialized] public int KgCount;
    [NonSerialized] public int CountActive;

    private static UIGameplayController? Hud => GameplayController.Instance?.UIGameplayController;

    public override void InitLevel()
    {
        base.InitLevel();
        KgCount = MAX_COUNT_KG;
        Hud?.ShowCountBox(WeightText(KgCount));
        var records = BaseItemTargetInfos ?? [];
        foreach (var record in records)
            if (record?.BaseItemTarget is { } target)
                target.Init(GetEndCallbackByID(record.ID, AsPoint(target.Transform.Position), false));
        CountActive = records.Length;
    }

    /// <summary>
    /// The count toward the win. Each target runs the plain end action first, which has already said its line; this
    /// second action says nothing, or every completion would show its line twice and play its voice twice at once.
    /// </summary>
    public override Action GetEndCallbackByID(int id, Vector2 pos, bool isComplete) => () =>
    {
        CountActive--;
        if (CountActive <= 0) OnWin(WinDelaySeconds);
    };

    /// <summary>Lowers the weight by the component's first whole number, flying the amount up from its first transform.</summary>
    [Bindable]
    public void ReduceKG(DataStorageComponent dataStorageComponent)
    {
        if (dataStorageComponent == null || !dataStorageComponent.TryGetFirstInt(nameof(ReduceKG), out int amount)) return;
        var from = dataStorageComponent.TryGetFirstTransform(nameof(ReduceKG), out var point) ? point : dataStorageComponent.Transform;
        KgCount -= amount;
        Hud?.SetCountContent(WeightText(KgCount), AsPoint(from.Position), amount, FlyUnit);
    }

    /// <summary>Shows the remover bottle; a second later the make-up is gone and the bottle put away.</summary>
    [Bindable]
    public void ActionReMakeUp()
    {
        NuocTayTrang?.SetActive(true);
        Engine.Tweens.DelayedCall(MakeUpRemoveSeconds, () =>
        {
            Anim?.ClearSlot(Slot_TrangDiem);
            NuocTayTrang?.SetActive(false);
        }).SetLink(GameObject);
    }

    public static string WeightText(int kg) => string.Format(WeightFormat, LocalizedTexts.GetText(WeightKey), kg);

    public IEnumerable<ContentRule> ContentRules()
    {
        foreach (var rule in ContentRule.EachCompletesOnce(BaseItemTargetInfos)) yield return rule;
        yield return ContentRule.CountEquals(nameof(HintDataItems), HintDataItems?.Length ?? 0, BaseItemTargetInfos?.Length ?? 0,
            "a counting level strikes one hint line per target");
        yield return ContentRule.EnglishText(nameof(WeightKey), WeightKey);
    }

    private static Vector2 AsPoint(Vector3 p) => new(p.X, p.Y);
}
