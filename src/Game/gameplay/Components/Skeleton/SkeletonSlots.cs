using Engine.Animation;

namespace Borvex;

/// <summary>The slot operations the skeleton controls share; unknown names go to the runtime, which logs them.</summary>
internal static class SkeletonSlots
{
    /// <summary>Empties the slot.</summary>
    public static void Hide(SkeletonRenderer skeleton, string slotName) => skeleton.ClearSlot(slotName);

    /// <summary>Shows on the slot the attachment that bears the slot's own name.</summary>
    public static void ShowSameName(SkeletonRenderer skeleton, string slotName) => skeleton.SetAttachment(slotName, slotName);

    /// <summary>Shows the attachment on the slot, or empties the slot when the name is empty.</summary>
    public static void SetOrHide(SkeletonRenderer skeleton, string slotName, string attachmentName)
    {
        if (string.IsNullOrEmpty(attachmentName)) Hide(skeleton, slotName);
        else skeleton.SetAttachment(slotName, attachmentName);
    }

    public static void HideAll(SkeletonRenderer skeleton, IEnumerable<string>? slotNames)
    {
        foreach (var name in slotNames ?? []) Hide(skeleton, name);
    }

    public static void ShowAllSameName(SkeletonRenderer skeleton, IEnumerable<string>? slotNames)
    {
        foreach (var name in slotNames ?? []) ShowSameName(skeleton, name);
    }
}
