using System.Collections;
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>The river crossing's cabbage: eaten, it wilts and then goes.</summary>
public class Cabbage : Behaviour
{
    public const int MAX_STEP = 2;

    public SpriteRenderer? SpriteRenderer;
    public Sprite? SpriteEnd;
    public int Step;

    /// <summary>Shows the wilted picture after <paramref name="timeStep"/> seconds and hides the cabbage as long after.</summary>
    public IEnumerator Corroded(float timeStep)
    {
        yield return new WaitForSeconds(timeStep);
        if (SpriteRenderer != null) SpriteRenderer.Sprite = SpriteEnd;
        yield return new WaitForSeconds(timeStep);
        GameObject.SetActive(false);
    }
}
