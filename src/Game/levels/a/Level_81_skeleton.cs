using Engine;
using Engine.Animation;
using Engine.Content;

namespace Borvex;

/// <summary>
/// Dresses a skeleton from a list of names: each name shows the attachment of that name in the slot of that name.
/// An outfit is therefore a list of slot names; "sep_than_tren2" is the one exception, the upper body drawn a
/// second way, which shows "sep_than_tren" in the slot "sep_than_tren2".
/// </summary>
public class Level_81_skeleton : Behaviour
{
    public const string UpperBodySecondSlot = "sep_than_tren2";
    public const string UpperBody = "sep_than_tren";

    public SkeletonAnimation? skel;
    public string[] skel_name_default = [];

    protected override void Start() => SetSkeleton(skel_name_default);

    /// <summary>
    /// Empties every slot an outfit of this rig dresses, then shows <paramref name="names"/> in order. The rig's
    /// other slots (the kit's body, head and hands) are left as they are: emptying them would leave no person.
    /// </summary>
    public void SetSkeleton(string[] names)
    {
        if (skel == null) return;
        foreach (var slot in OutfitSlots())
            if (skel.FindSlot(slot) != null) skel.ClearSlot(slot);
        foreach (var name in names) ShowAttachment(name);
    }

    /// <summary>Shows the named piece; a name without its slot, or a slot without that attachment, changes nothing.</summary>
    [Bindable]
    public void ShowAttachment(string name)
    {
        if (skel == null) return;
        var (slot, attachment) = name == UpperBodySecondSlot ? (UpperBodySecondSlot, UpperBody) : (name, name);
        if (skel.FindAttachment(slot, attachment) != null) skel.SetAttachment(slot, attachment);
    }

    [Bindable]
    public void ShowNullAtachment(string name)
    {
        if (skel?.FindSlot(name) != null) skel.ClearSlot(name);
    }

    /// <summary>The slots this rig's outfits dress; each name of an outfit is its slot's name.</summary>
    protected virtual IEnumerable<string> OutfitSlots() => skel_name_default;
}
