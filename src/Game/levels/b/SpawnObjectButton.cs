using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The HUD button of a sticker hand-out: each press pops the next sticker out of the button and flies it to its
/// place in the scene, where it can be dragged once it lands. The button rests 500 ms after a press and stays off
/// once the last sticker is out.
/// </summary>
public class SpawnObjectButton : Behaviour
{
    public const int LockMilliseconds = 500;
    public const float FlightSeconds = 0.5f;

    public Button? SpawnButton;
    /// <summary>Where a landed sticker is moved: the level's object, so it goes with the level.</summary>
    [NonSerialized] public Transform? ParentObject;
    [NonSerialized] public ObjectTrigerSticker[] ObjectTrigerStickers = [];
    [NonSerialized] public int IndexObject;
    /// <summary>Ends the rest between presses: the level's own life.</summary>
    [NonSerialized] public CancellationToken LockToken;

    protected override void Awake() => SpawnButton?.OnClick.AddListener(OnClickSpawnButton);

    public void Init(ObjectTrigerSticker[] stickers, Transform parent)
    {
        ObjectTrigerStickers = stickers;
        ParentObject = parent;
    }

    public void OnClickSpawnButton() => _ = SpawnNext();

    private async Task SpawnNext()
    {
        if (ObjectTrigerStickers is not { Length: > 0 } stickers || SpawnButton == null) return;
        if (IndexObject < stickers.Length)
        {
            if (stickers[IndexObject] is { } sticker) SpawnObject(sticker);
            IndexObject++;
            if (IndexObject >= stickers.Length) SpawnButton.Interactable = false;
        }
        if (IndexObject >= stickers.Length) return;
        SpawnButton.Interactable = false;
        await Engine.Delays.Wait(LockMilliseconds, LockToken);
        SpawnButton.Interactable = true;
    }

    /// <summary>Flies <paramref name="sticker"/> from the button to the place it was given in the scene.</summary>
    public void SpawnObject(ObjectTrigerSticker sticker)
    {
        var place = sticker.Transform.Position;
        var t = sticker.Transform;
        t.Position = EffectPoint.WorldOf(Transform) with { Z = 0f };
        t.LocalScale = Vector3.Zero;
        sticker.Enabled = false;
        sticker.GameObject.SetActive(true);
        t.TweenPosition(new Vector3(place.X, place.Y, 0f), FlightSeconds).SetLink(sticker.GameObject);
        t.TweenScale(1f, FlightSeconds).SetLink(sticker.GameObject).OnComplete(() =>
        {
            sticker.Enabled = true;
            if (ParentObject != null) t.SetParent(ParentObject, true);
        });
    }
}
