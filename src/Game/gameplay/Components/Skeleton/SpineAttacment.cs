using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>Slot names that are also the names of their attachments, handed to <see cref="SpineController"/> as one argument.</summary>
public class SpineAttacment : Behaviour
{
    /// <summary>The skeleton whose slots the author picked from; not used in play.</summary>
    public SkeletonAnimation? externalSkeletonAnimation;
    public string[] selectedAttachmentNames = [];
}
