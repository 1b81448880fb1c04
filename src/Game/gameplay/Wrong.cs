/*
 * Init plays the miss feedback and starts a punch tween whose completion clears IsUsing and parks
 * the mark, ready for another Init.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>The wrong mark: it pops up where a touch missed, punches and parks itself until the pool uses it again.</summary>
public class Wrong : Behaviour
{
    public const float PunchSeconds = 0.5f;
    public const float RiseFactor = 0.58f;

    [NonSerialized] public bool IsUsing;

    public void Park() => Transform.Position = new Vector3(GameScene.ParkedAt, GameScene.ParkedAt, 0f);

    public void Init(Vector3 pos)
    {
        if (GameController.Instance is { } root)
        {
            root.MusicManager?.PlayWrongSound();
            if (root.UseProfile?.OnVibration == true) Haptics.Failure();
        }
        IsUsing = true;
        // Scales mark and rise with the camera's view: orthographic size 20 gives k = 2 and a rise
        // of 1.16; without a camera k is 1.
        float k = (Camera.Main?.OrthographicSize ?? 10f) / 10f;
        Transform.LocalScale = new Vector3(k, k, k);
        Transform.Position = new Vector3(pos.X, pos.Y + RiseFactor * k, 0f);
        // Stops a punch still running from an earlier Init, so two tweens don't move the mark at
        // once.
        Engine.Tweens.Kill(Transform);
        Transform.PunchPosition(new Vector3(0.08f, 0f, 0.08f), PunchSeconds, 10, 1f).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(() =>
        {
            IsUsing = false;
            Park();
        });
    }
}
