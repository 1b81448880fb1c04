/*
 * Checks what Instantiate copies when it clones an object tree. Holder and Record supply one field
 * for each case: plain values, references inside and outside the tree, a nested object, and
 * private fields with and without SerializeField. The tests build a source tree, clone it and
 * compare both sides, sometimes changing the clone afterwards to show that nothing is shared. UI
 * trees get their own tests because their layout lives in RectTransform properties.
 */
using TestKit;

namespace Engine.Tests;

public class CloneTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public CloneTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A plain class held by value inside Holder, so a clone needs its own instance, including its
    /// own Words list.
    /// </summary>
    [Serializable]
    public class Record
    {
        public int Value;
        public List<string> Words = new();
    }

    public class Holder : Behaviour
    {
        public int Number;
        public Transform? Inside;
        public GameObject? Outside;
        public Holder? Self;
        public List<Transform> Parts = new();
        public Record Data = new();
        /// <summary>
        /// Private but marked, so it counts as authored and is copied; the unmarked _runtimeOnly
        /// below goes back to its default in a clone.
        /// </summary>
        [SerializeField] private float _secret;
        private int _runtimeOnly;
        public float Secret { get => _secret; set => _secret = value; }
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
    }

    [Fact]
    public void Clone_KeepsEveryRectangleOfAUiTree()
    {
        var root = _h.Spawn("panel").AddComponent<Engine.UI.RectTransform>();
        var child = _h.Spawn("title", root.Transform).AddComponent<Engine.UI.RectTransform>();
        root.SizeDelta = new System.Numerics.Vector2(820, 460);
        // Anchors, pivot, position and size are all set away from simple values, since a cloner
        // that sets them in a bad order could let one disturb another.
        child.AnchorMin = new System.Numerics.Vector2(0, 1);
        child.AnchorMax = new System.Numerics.Vector2(1, 1);
        child.Pivot = new System.Numerics.Vector2(0.5f, 1);
        child.AnchoredPosition = new System.Numerics.Vector2(10, -20);
        child.SizeDelta = new System.Numerics.Vector2(-40, 130);

        var copy = (Engine.UI.RectTransform)EngineObject.Instantiate(root.GameObject).Transform;
        var copiedChild = (Engine.UI.RectTransform)copy.GetChild(0);

        Assert.Equal(root.SizeDelta, copy.SizeDelta);
        Assert.Equal((child.AnchorMin, child.AnchorMax, child.Pivot, child.AnchoredPosition, child.SizeDelta),
            (copiedChild.AnchorMin, copiedChild.AnchorMax, copiedChild.Pivot, copiedChild.AnchoredPosition, copiedChild.SizeDelta));
    }

    [Fact]
    public void Clone_CopiesAuthoredFields_AndRemapsReferencesInsideTheTree()
    {
        var outside = _h.Spawn("outside");
        var root = _h.Spawn("root");
        var part = _h.Spawn("part", root.Transform);
        var holder = root.AddComponent<Holder>();
        holder.Number = 7;
        holder.Inside = part.Transform;
        holder.Outside = outside;
        holder.Self = holder;
        holder.Parts.Add(part.Transform);
        holder.Data.Value = 3;
        holder.Data.Words.Add("a");
        holder.Secret = 1.5f;
        holder.RuntimeOnly = 9;
        holder.Enabled = false;

        // Passing a component clones the whole object it sits on and returns the matching
        // component of the copy. Only the root's name gains "(Clone)".
        var copy = EngineObject.Instantiate(holder);

        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal("part", copy.Transform.GetChild(0).Name);
        Assert.Equal(7, copy.Number);
        // References into the cloned tree must point at the copy's own objects, while Outside,
        // which is not in the tree, keeps pointing at the original object.
        Assert.Same(copy.Transform.GetChild(0), copy.Inside);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copy, copy.Self);
        Assert.Same(copy.Transform.GetChild(0), Assert.Single(copy.Parts));
        Assert.NotSame(holder.Data, copy.Data);
        Assert.Equal(3, copy.Data.Value);
        // Adding to the copy's list must leave the source with one word, which proves a deep copy
        // and not just a new Record.
        copy.Data.Words.Add("b");
        Assert.Single(holder.Data.Words);
        Assert.Equal(1.5f, copy.Secret);
        Assert.Equal(0, copy.RuntimeOnly);
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void Clone_UnderAParent_WithPlacement()
    {
        var template = _h.Spawn("t");
        template.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var parent = _h.Spawn("parent");
        // Under a parent, the clone keeps the template's local scale of 2.
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), copy.Transform.LocalScale);
        var placed = EngineObject.Instantiate(template, new System.Numerics.Vector3(3, 4, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), placed.Transform.Position);
    }

    [Fact]
    public void AClonedUiTree_KeepsEveryRectangle_AndACanvasUnderAPlainObjectFillsTheScreen()
    {
        var holder = _h.Spawn("holder");
        var canvasObject = _h.Spawn("canvas", holder.Transform);
        // The canvas is inactive while it is built and cloned, so the clone gets its first
        // activation only after it has been placed under the plain holder object.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Engine.UI.Canvas>();
        var panel = _h.Spawn("panel", canvasObject.Transform).AddComponent<Engine.UI.RectTransform>();
        panel.AnchorMin = new System.Numerics.Vector2(0.1f, 0.2f);
        panel.AnchorMax = new System.Numerics.Vector2(0.9f, 0.8f);
        panel.Pivot = new System.Numerics.Vector2(0f, 1f);
        panel.SizeDelta = new System.Numerics.Vector2(-20f, 30f);
        panel.AnchoredPosition = new System.Numerics.Vector2(5f, -7f);

        var clone = EngineObject.Instantiate(canvasObject, holder.Transform);
        clone.SetActive(true);
        // One step lets the activated canvas lay itself out before its size is read.
        _h.Step();

        var copy = (Engine.UI.RectTransform)clone.Transform.Find("panel")!;
        Assert.Equal((panel.AnchorMin, panel.AnchorMax, panel.Pivot, panel.SizeDelta, panel.AnchoredPosition),
            (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.SizeDelta, copy.AnchoredPosition));
        var screen = _h.Engine.Screen;
        var root = (Engine.UI.RectTransform)clone.Transform;
        // Canvas units times scale must cover the screen: at a scale of 2, a 1920 pixel wide
        // screen would need a root 960 wide.
        Assert.Equal(screen.Width / root.LocalScale.X, root.Rect.Size.X, 1);
    }
}
