using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// Spot the differences between two pictures. Each difference is a spot in both pictures (<see cref="ItemFindDif"/>,
/// one shared <see cref="ItemFindDif.ID"/>) whose tap target's event calls <see cref="ActiveItem"/>: both spots show
/// their mark, lose their tap area (so the twin cannot count it again) and hide their hint markers. The hint shows
/// the two markers of the next difference.
/// </summary>
public class Level_90 : BaseLevel, IHintFindObject, IContentRules
{
    public const float WinDelaySeconds = 1.5f;

    public List<GameObject> HintObjects = new();
    [NonSerialized] public int CountAction;
    public ItemFindDif[] ItemFindDifs = [];

    private int Records => BaseItemTargetInfos?.Length ?? 0;

    /// <summary>One step per difference: two target records each.</summary>
    public override int? StepsToWin => Records / 2;

    public bool HasObjectsHint => HintObjects.Count > 1;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(BaseItemTargetInfos), Records, 2, "the level is won when every difference is found");
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), Records, 2 * (Records / 2), "two records per difference, one in each picture");
        yield return ContentRule.CountEquals(nameof(ItemFindDifs), ItemFindDifs.Length, Records, "one spot per target record");
        foreach (var id in ItemFindDifs.Where(s => s != null).Select(s => s.ID).Distinct())
            yield return ContentRule.CountEquals($"{nameof(ItemFindDifs)} with ID {id}", ItemFindDifs.Count(s => s != null && s.ID == id), 2,
                "a difference is one spot in each picture, revealed together and counted once");
        yield return ContentRule.CountEquals(nameof(HintObjects), HintObjects.Count, Records, "the hint shows the two markers of a difference, so every spot brings its marker");
        yield return ContentRule.CountEquals(nameof(HintObjects) + " pairs whose markers belong to different differences", MismatchedHintPairs(), 0,
            "the hint shows the first two listed markers together, so they must be the two spots of one difference");
    }

    private int MismatchedHintPairs()
    {
        int? DifferenceOf(GameObject? marker) => ItemFindDifs.FirstOrDefault(s => s != null && s.HintObject == marker)?.ID;
        int mismatched = 0;
        for (int i = 0; i + 1 < HintObjects.Count; i += 2)
            if (DifferenceOf(HintObjects[i]) is not { } id || DifferenceOf(HintObjects[i + 1]) != id) mismatched++;
        return mismatched;
    }

    public override void InitLevel()
    {
        base.InitLevel();
        CountAction = Records / 2;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            CountAction--;
            Engine.Log.Info($"Differences left: {CountAction}");
            if (CountAction == 0) OnWin(WinDelaySeconds);
        };
    }

    /// <summary>The first two markers still listed (one difference's pair); none when fewer than two are left.</summary>
    public GameObject[] GetObjectsHint() => HintObjects.Count > 1 ? [HintObjects[0], HintObjects[1]] : [];

    /// <summary>Reveals the difference <paramref name="id"/> in both pictures.</summary>
    [Bindable]
    public void ActiveItem(int id)
    {
        OnCompleteStep();
        var root = GameController.Instance;
        foreach (var spot in ItemFindDifs)
        {
            if (spot == null || spot.ID != id) continue;
            if (root != null)
            {
                root.MusicManager?.PlayCorrectSound(0);
                if (root.UseProfile?.OnVibration == true) Haptics.Success();
            }
            if (spot.Collider2D != null) spot.Collider2D.Enabled = false;
            if (spot.SpriteRenderer != null) spot.SpriteRenderer.Enabled = true;
            if (FirstTouchPoint() is { } at) GameplayController.Instance?.GameScene?.ShowStartParticle(at);
            RemoveHint(spot.HintObject);
        }
    }

    private Vector2? FirstTouchPoint()
    {
        var input = Engine.Input;
        return FindTouches.WorldPoint(input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition);
    }

    [Bindable]
    public void RemoveHint(GameObject? go)
    {
        if (go == null) return;
        if (HintObjects.Count > 0) HintObjects.Remove(go);
        go.SetActive(false);
    }
}
