using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>One cell of the strip of finds: an icon that, while its thing flies in, is outlined and highlighted.</summary>
public class ItemPick103 : Behaviour
{
    public Image? icon;
    public ImageOutline? outlineIcon;

    /// <summary>The icon's material while highlighted; a plain one when the scene sets none.</summary>
    [NonSerialized] public Material? material;

    protected override void Awake() => material ??= new Material();

    /// <summary>An empty cell: no picture, no outline.</summary>
    public void Init()
    {
        if (icon == null) return;
        icon.Sprite = null;
        icon.GameObject.SetActive(false);
        TurnOffOutLine();
    }

    public void TurnOffOutLine()
    {
        if (outlineIcon != null) outlineIcon.Enabled = false;
        if (icon != null) icon.Material = null;
    }

    /// <summary>
    /// Shows <paramref name="sprite"/>, outlined and highlighted; returns the icon's transform to fly. The icon keeps
    /// the box the cell gives it and fits the picture inside (the strip sits on a world canvas, where a sprite's
    /// pixel size would be far too big).
    /// </summary>
    public RectTransform? data(Sprite sprite)
    {
        if (icon == null) return null;
        icon.GameObject.SetActive(true);
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        if (outlineIcon != null) outlineIcon.Enabled = true;
        icon.Material = material;
        return icon.RectTransform;
    }
}
