using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using TavikGameCore;
using static Borvex.MoneyEffect;

namespace Borvex;

/// <summary>
/// The flying rewards and notices of the whole game, held by the root controller: bursts of icons that fly to a
/// counter, and an icon with its amount or a text that rises and fades. Callers pass world positions; the main
/// camera turns them into screen points on the effect layer. Pieces are pooled per kind and never shrunk.
/// </summary>
public class MoneyEffectController : Behaviour
{
    public const float SpawnInterval = 0.04f;
    public const int SpriteBurstCount = 8;
    private const float Scatter = 0.3f;

    public MoneyEffect moneyEffectPrefab = null!;
    public List<MoneyEffect>? poolEffect;
    public Transform parentPool = null!;

    /// <summary>7 to 9 item icons fly to the target; the action runs at each arrival.</summary>
    public void SpawnEffect_GoDestination(Vector3 spawn, Item item, int value, Action? onArrive, Vector3 target, bool isFollow = false, GameObject? follow = null) =>
        StartRoutine(Burst(spawn, Engine.Random.Range(7, 10), i => onArrive, piece => piece.SetSpriteIcon(item), (piece, act) => piece.SetUpMoveCome(item, target, act, isFollow, follow)));

    /// <summary>Exactly 8 icons of the sprite fly to the target; the action runs at each arrival.</summary>
    public void SpawnEffect_GoDestination(Vector3 spawn, Sprite? sprite, Action? onArrive, Vector3 target, bool isFollow = false, GameObject? follow = null)
    {
        Engine.Random.Range(7, 10); // drawn and not used, as the item burst draws its count
        StartRoutine(Burst(spawn, SpriteBurstCount, i => onArrive, piece => piece.SetSpriteIcon(sprite), (piece, act) => piece.SetUpMoveCome(sprite, target, act, isFollow, follow)));
    }

    /// <summary><paramref name="count"/> item icons fly to the target; only the first one's arrival runs the action.</summary>
    public void SpawnEffect_GoDestination2(Vector3 spawn, Item item, int value, Action? onArrive, Vector3 target, bool isFollow, GameObject? follow, int count) =>
        StartRoutine(Burst(spawn, count, i => i == 0 ? onArrive : null, piece => piece.SetSpriteIcon(item), (piece, act) => piece.SetUpMoveCome(item, target, act, isFollow, follow)));

    /// <summary>An item icon with its amount ("+5", "-3") rises and fades.</summary>
    public void SpawnEffect_FlyUp(Vector3 spawn, Item item, int value, Color color, bool isPlayer = false, bool isFollow = false, GameObject? follow = null)
    {
        var piece = Place(TypeMoveEffect.FlyUp, spawn);
        if (isPlayer) piece.SetMoveFlyUpCoinPlayer(item, value, color, isFollow, follow);
        else piece.SetMoveFlyUp(item, value, color, isFollow, follow);
    }

    /// <summary>A text notice rises and fades.</summary>
    public void SpawnEffectText_FlyUp(Vector3 spawn, string text, Color color, bool isPlayer = false, bool isFollow = false, GameObject? follow = null)
    {
        var piece = Place(TypeMoveEffect.FlyUp, spawn);
        if (isPlayer) piece.SetMoveTextFlyUpTypePlayer(text, color, isFollow, follow);
        else piece.SetMoveTextFlyUp(text, color, isFollow, follow);
    }

    /// <summary>An idle piece of the kind, made when none is idle.</summary>
    public MoneyEffect GetPool(TypeMoveEffect type)
    {
        poolEffect ??= new List<MoneyEffect>();
        foreach (var piece in poolEffect)
            if (piece.typeMoveEffect == type && !piece.GameObject.ActiveSelf) return piece;
        var made = Instantiate(moneyEffectPrefab, parentPool);
        made.typeMoveEffect = type;
        poolEffect.Add(made);
        return made;
    }

    /// <summary>A world position as a point of the effect layer, through the main camera's view now.</summary>
    public static Vector3 ToCanvas(Component onLayer, Vector3 world)
    {
        var camera = Camera.Main;
        var screen = camera != null ? camera.WorldToScreenPoint(world) : world;
        var point = onLayer.Engine.UI.ScreenToUIWorld(onLayer, new Vector2(screen.X, screen.Y));
        return new Vector3(point.X, point.Y, 0f);
    }

    private MoneyEffect Place(TypeMoveEffect type, Vector3 world)
    {
        var piece = GetPool(type);
        piece.GameObject.SetActive(true);
        piece.Transform.Position = ToCanvas(parentPool, world);
        return piece;
    }

    private IEnumerator Burst(Vector3 spawn, int count, Func<int, Action?> actionOf, Action<MoneyEffect> setIcon, Action<MoneyEffect, Action?> fly)
    {
        for (int i = 0; i < count; i++)
        {
            var point = spawn + new Vector3(Engine.Random.Value * Scatter, Engine.Random.Value * Scatter, 0f);
            var piece = Place(TypeMoveEffect.MoveToCome, point);
            setIcon(piece);
            fly(piece, actionOf(i) ?? (() => { }));
            yield return WaitForSecondsCache.GetRealTime(SpawnInterval);
        }
    }
}
