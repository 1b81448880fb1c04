using Engine;

namespace Borvex;

/// <summary>Coin and text fly effects, held by the root controller. Until the effects are built, a floating text is logged.</summary>
public class MoneyEffectController : Behaviour
{
    /// <summary>Shows <paramref name="text"/> rising from <paramref name="position"/> (world space) in <paramref name="color"/>.</summary>
    public void SpawnEffectText_FlyUp(System.Numerics.Vector3 position, string text, Color color) =>
        Engine.Log.Info($"Floating text '{text}' at {position}");
}
