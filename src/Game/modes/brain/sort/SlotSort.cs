/*
 * Keeps one sorting column's stack and carries runs of equal items from column to column.
 * LevelSort fills IDs, then calls Init to build the items, Refresh to count the top run and OnInit
 * to store the completion callback. A valid second tap starts Swap, which changes both stacks
 * while each item animates its own travel. The top run's length is cached in movableCount, so
 * Refresh must follow a change to slots before the count is read again. A column filled by one id
 * hides its items, leaves the bottom one showing the done picture and reports back.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using TavikGameCore;
using TavikGameCore.Poolable;

namespace Brain;

/// <summary>One sorting column: a stack of items, bottom first, with a capacity; done once full of one id.</summary>
public class SlotSort : Behaviour
{
    public const float ItemStepSeconds = 0.1f;
    public const float SettleSeconds = 1f;
    private const float SpacingFactor = 1.4f;

    public List<ItemSort> slots = new();
    public List<int> IDs = new();
    public int slotCount = 10;
    public int CountInit = 10;
    public Transform? top;
    public GameObject? itemTemplate;
    public Transform? holder;
    public Transform? startPos;

    [NonSerialized] public int movableCount = 1;
    /// <summary>
    /// Set on both columns during Swap; LevelSort won't lift from such a column, though a drop onto
    /// it is still possible.
    /// </summary>
    [NonSerialized] public bool animPlaying;
    public bool IsSuccess { get; set; }

    private Action? _actionDone;

    public int SlotRemaining => slotCount - slots.Count;

    public int TopId => slots.Count > 0 ? slots[^1].id : -1;

    private float Spacing
    {
        get
        {
            // Falls back to 100 pixels without a template, renderer or sprite. At scale 1 that
            // gives 1 * 100 * 1.4 / 100 = 1.4 units per item.
            float pixels = itemTemplate?.GetComponent<SpriteRenderer>()?.Sprite?.Texture.Height ?? 100;
            return Transform.LocalScale.X * pixels * SpacingFactor / 100f;
        }
    }

    private Vector3 Start3 => startPos?.Position ?? Transform.Position;

    /// <summary>
    /// Where the next item lands: with three items stacked and a spacing of 1.4, it is 4.2 above
    /// the start.
    /// </summary>
    public Vector3 TopPosition => new(Start3.X, Start3.Y + Spacing * slots.Count, 0);

    public void Init(Sprite?[] sprites)
    {
        if (itemTemplate != null)
            for (int k = 0; k < IDs.Count; k++)
            {
                var made = Instantiate(itemTemplate);
                made.SetActive(true);
                made.Transform.SetParent(holder ?? Transform, true);
                made.Transform.Position = Start3 + new Vector3(0, Spacing * k, 0);
                var item = made.GetComponent<ItemSort>() ?? made.AddComponent<ItemSort>();
                item.id = IDs[k];
                // An id outside the array gets no picture instead of throwing.
                item.SetSprite(IDs[k] >= 0 && IDs[k] < sprites.Length ? sprites[IDs[k]] : null);
                slots.Add(item);
            }
        IsSuccess = false;
    }

    /// <summary>The run of equal ids at the top.</summary>
    public void Refresh()
    {
        movableCount = 0;
        // Ids 2, 1, 1 give 2. An empty column gives 0, as the loop ends before slots[^1] is read.
        for (int i = slots.Count - 1; i >= 0 && slots[i].id == slots[^1].id; i--) movableCount++;
    }

    public void OnInit(Action action) => _actionDone = action;

    public IEnumerable<ItemSort> TopRun() => slots.Skip(slots.Count - movableCount);

    /// <summary>Moves the source's top run onto the target, one item each 0.1 s; the target completes when it is full of one id.</summary>
    public static IEnumerator Swap(SlotSort from, SlotSort to, Sprite?[] doneSprites)
    {
        from.animPlaying = to.animPlaying = true;
        // Taken once, because slots shrinks in the loop and movableCount is recounted only
        // afterwards.
        int n = from.movableCount;
        for (int i = 0; i < n; i++)
        {
            var item = from.slots[^1];
            var start = from.top?.Position ?? from.Transform.Position;
            // TopPosition must be read before the item joins the target's slots, or it would point
            // one place too high.
            item.StartRoutine(item.Moving(start, to.TopPosition));
            from.slots.RemoveAt(from.slots.Count - 1);
            to.slots.Add(item);
            item.Transform.SetParent(to.holder ?? to.Transform, true);
            yield return new WaitForSeconds(ItemStepSeconds);
        }
        from.Refresh();
        // The completion test below relies on this recount: a run as long as slotCount means full
        // and of one id.
        to.Refresh();
        yield return new WaitForSeconds(SettleSeconds);
        from.animPlaying = to.animPlaying = false;
        // Two moves may end on one column; it completes once.
        if (to.movableCount == to.slotCount && !to.IsSuccess) to.Complete(doneSprites);
    }

    private void Complete(Sprite?[] doneSprites)
    {
        var items = holder ?? (Transform.ChildCount > 1 ? Transform.GetChild(1) : Transform);
        // Hiding comes first, since changeImage switches the bottom item back on.
        for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).GameObject.SetActive(false);
        IsSuccess = true;
        var bottom = slots[0];
        bottom.changeImage(bottom.id < doneSprites.Length ? doneSprites[bottom.id] : null);
        // Runs last, with IsSuccess already set, as LevelSort may end the level from it.
        _actionDone?.Invoke();
    }
}

/// <summary>One pictured item of a sorting column.</summary>
public class ItemSort : Behaviour
{
    public const float LegSeconds = 0.25f;
    public const float LegPause = 0.2f;
    public const float EffectRise = 3f;
    public const float EffectSeconds = 2f;

    public int id;
    [NonSerialized] public SpriteRenderer? spriteRenderer;

    private SpriteRenderer? Renderer => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void SetSprite(Sprite? sprite)
    {
        if (Renderer != null) Renderer.Sprite = sprite;
    }

    /// <summary>Up to the start's height, across to the end's x, down to the end's height.</summary>
    public IEnumerator Moving(Vector3 start, Vector3 end)
    {
        // Each wait outlasts its tween by the pause, so legs don't overlap: 0.45 + 0.45 + 0.25 =
        // 1.15 seconds in total.
        Transform.TweenPositionY(start.Y, LegSeconds).SetLink(GameObject);
        yield return new WaitForSeconds(LegSeconds + LegPause);
        Transform.TweenPositionX(end.X, LegSeconds).SetLink(GameObject);
        yield return new WaitForSeconds(LegSeconds + LegPause);
        Transform.TweenPositionY(end.Y, LegSeconds).SetLink(GameObject);
    }

    public void Move(Vector3 start, Vector3 end) => StartRoutine(Moving(start, end));

    /// <summary>The done picture, with the pooled sorting effect above it.</summary>
    public void changeImage(Sprite? sprite)
    {
        // When no effect is returned, the picture still changes.
        if (ContentPool.Emit(ItemID.FxSort, EffectSeconds) is { } fx)
        {
            fx.Transform.Position = Transform.Position + new Vector3(0, EffectRise, 0);
            fx.GetComponent<FxItemAni>()?.PlayAni();
        }
        SetSprite(sprite);
        GameObject.SetActive(true);
    }
}

/// <summary>The sorting completion effect: one animation, played once.</summary>
public class FxItemAni : Behaviour
{
    public Engine.Animation.SkeletonRenderer? a;
    public string b = "";

    public void PlayAni() => AnimTool.PlayAnim(a, b, false, 0);
}
