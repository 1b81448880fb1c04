using Engine;
using Engine.Content;

namespace Rudek;

/// <summary>
/// A developer button that shows or hides all children of its object. It hides itself the first time its
/// object is active, so it stays out of sight until something shows it again. Its button calls <see cref="OnClick"/>.
/// </summary>
public partial class ToolBtn : Behaviour
{
    protected override void Awake() => GameObject.SetActive(false);

    /// <summary>The first child decides: shown → hide every child, hidden → show every child.</summary>
    [Bindable]
    public void OnClick()
    {
        var t = Transform;
        if (t.ChildCount == 0) return;
        bool show = !t.GetChild(0).GameObject.ActiveInHierarchy;
        foreach (var child in t) child.GameObject.SetActive(show);
    }
}
