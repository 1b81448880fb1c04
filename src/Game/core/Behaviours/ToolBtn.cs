using Engine;
using Engine.UI;

namespace Rudek;

/// <summary>
/// A developer button that shows or hides all children of its object. It hides itself the first time its
/// object is active, so it stays out of sight until something shows it again; on its first active frame
/// after that it adds its click handler to its own button.
/// </summary>
public partial class ToolBtn : Behaviour
{
    protected override void Awake() => GameObject.SetActive(false);

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(OnClick);
        else Engine.Log.Warning("ToolBtn needs a button on the same object", this);
    }

    /// <summary>The first child decides: shown → hide every child, hidden → show every child.</summary>
    public void OnClick()
    {
        var t = Transform;
        if (t.ChildCount == 0) return;
        bool show = !t.GetChild(0).GameObject.ActiveInHierarchy;
        foreach (var child in t) child.GameObject.SetActive(show);
    }
}
