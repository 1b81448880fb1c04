using Engine.Rendering;

namespace Rudek;

/// <summary>One outstanding sub-goal of a developer level; the list holds records of either kind.</summary>
[Serializable]
public class Hint { }

/// <summary>A hint keyed by its localisation key, which is also its hint line's key.</summary>
[Serializable]
public class StringHint : Hint
{
    public string HintKey = "";

    public StringHint() { }

    public StringHint(string hintKey) => HintKey = hintKey;
}

/// <summary>A sprite to find; removed by the sprite its renderer shows now.</summary>
[Serializable]
public class SpriteHint : Hint
{
    public SpriteRenderer? spriteRenderer;

    public SpriteHint() { }

    public SpriteHint(SpriteRenderer spriteRenderer) => this.spriteRenderer = spriteRenderer;
}
