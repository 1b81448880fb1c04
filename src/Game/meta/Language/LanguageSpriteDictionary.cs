using Engine;

namespace Borvex;

/// <summary>The languages the language list offers, in display order.</summary>
public class LanguageSpriteDictionary : DataAsset
{
    public const string ResourcePath = "SOs/LanguageSpriteDictionary";

    public List<SystemLanguage> Value = [];
}
