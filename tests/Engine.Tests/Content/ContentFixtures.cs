/*
 * Supplies what the content tests share: components and assets for JSON to fill, and an engine
 * whose content folder is temporary. ContentHarness scans this assembly, so the components here
 * can be named by type in test content, and it registers Note as the asset kind "note". AllFields
 * and Receiver both record their waking in one list per engine, and Receiver writes down the bound
 * calls it gets.
 */
using System.Numerics;
using Engine.Content;
using TestKit;

namespace Engine.Tests.Content;

/// <summary>
/// The member names and their order appear in the message that ContentErrorTests expects, "(Calm,
/// Angry)".
/// </summary>
public enum Mood { Calm, Angry }

[Serializable]
public class Stats
{
    public int Hp;
    public Mood Mood;
    public List<string> Tags = new();
}

/// <summary>An asset of the test kind "note": a text file "Notes/&lt;id&gt;.txt".</summary>
public sealed class Note(string text)
{
    public string Text { get; } = text;
}

/// <summary>A component with a field of every kind content can set.</summary>
public class AllFields : Behaviour
{
    /// <summary>
    /// The field names double as JSON keys in test content, so renaming one breaks the texts that
    /// set it.
    /// </summary>
    public int Count;
    public long Big;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public Mood Mood;
    public Color Tint;
    public Vector2 Flat;
    public Vector3 Point;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so a component whose content leaves
    /// this out needs the identity.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public int[] Numbers = [];
    public List<Vector3> Points = new();
    public Stats Stats = new();
    public List<Stats> Records = new();
    public GameObject? Other;
    public Transform? OtherTransform;
    public Receiver? Receiver;
    public AllFields? Self;
    public Note? Note;
    public GameObject? Prefab;
    public Receiver? PrefabReceiver;
    public SceneEvent OnFire = new();
    public SceneDragEvent OnDrag = new();
    public SceneEvent<string, Vector2> OnPlace = new();
#pragma warning disable CS0649 // set by content
    /// <summary>
    /// Private but marked for serialising, so content can set it; Hidden lets a test read it.
    /// </summary>
    [SerializeField] private int _hidden;
#pragma warning restore CS0649
    /// <summary>
    /// Private and unmarked, so it is not a serialised field and should still be 5 after a load;
    /// NotAuthored exposes it.
    /// </summary>
    private int _notAuthored = 5;

    public int Hidden => _hidden;
    public int NotAuthored => _notAuthored;
    public bool SawReceiverWhenAwake { get; private set; }

    protected override void Awake()
    {
        // Receiver means the type here although a field has the same name, since AwakeOrder is
        // static. The call works even while the field is null.
        Receiver.AwakeOrder(Engine).Add(GameObject.Name);
        // True only if the reference was already set when Awake ran and its object is a direct
        // child of this one, which shows that fields are filled before waking.
        SawReceiverWhenAwake = Receiver != null && Receiver.GameObject.Transform.Parent == Transform;
    }
}

public class Receiver : Behaviour
{
    /// <summary>
    /// Keyed by engine, so tests with engines of their own do not mix their lists. The weak keys
    /// let a finished engine be collected in spite of the static table.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, List<string>> Woken = new();

    /// <summary>The objects whose receivers or field holders woke in that engine, in order.</summary>
    public static List<string> AwakeOrder(GameEngine engine) => Woken.GetOrCreateValue(engine);

    public string Id = "";
    /// <summary>
    /// Public, yet kept out of serialising: it is a record of calls, not something content may set.
    /// </summary>
    [NonSerialized] public List<string> Heard = new();

    protected override void Awake() => AwakeOrder(Engine).Add(GameObject.Name);

    [Bindable] public void Ping() => Heard.Add($"{Id} ping");
    /// <summary>
    /// Four overloads share the name Take, and each writes its argument type into the record, so a
    /// test can tell which one a call was bound to.
    /// </summary>
    [Bindable] public void Take(int value) => Heard.Add($"{Id} int {value}");
    [Bindable] public void Take(float value) => Heard.Add($"{Id} float {value}");
    [Bindable] public void Take(string value) => Heard.Add($"{Id} string {value}");
    [Bindable] public void Take(bool value) => Heard.Add($"{Id} bool {value}");
    [Bindable] public void TakeObject(GameObject value) => Heard.Add($"{Id} object {value.Name}");
    [Bindable] public void TakeReceiver(Receiver value) => Heard.Add($"{Id} receiver {value.Id}");
    [Bindable] public void TakeNote(Note value) => Heard.Add($"{Id} note {value.Text}");
    [Bindable] public void Moved(Vector2 at) => Heard.Add($"{Id} moved {at.X},{at.Y}");
    [Bindable] public void Placed(string what, Vector2 at) => Heard.Add($"{Id} placed {what} at {at.X},{at.Y}");
    [Bindable] public void Fail() => throw new InvalidOperationException("bound call failed");

    /// <summary>
    /// Lacks the Bindable attribute on purpose of the error tests, which expect a call naming it to
    /// be refused.
    /// </summary>
    public void NotBindable() => Heard.Add("never");
}

/// <summary>
/// Cannot be created; content that names it must get the "is abstract" error.
/// </summary>
public abstract class AbstractPart : Behaviour;

/// <summary>A fresh engine whose content folder is a temporary folder the test writes into.</summary>
public sealed class ContentHarness : IDisposable
{
    public ContentHarness()
    {
        // The content folder sits in a folder of the test's own, so a test may write "outside" it and still leave nothing behind.
        _folder = Path.Combine(Path.GetTempPath(), "borvex-content-tests-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Root);
        // H is built by its initialiser before this body runs, so the engine already exists. The
        // root and registry are set here, before a test can load anything.
        H.Engine.Content.ContentRoot = Root;
        var registry = new ContentRegistry();
        registry.Scan(typeof(ContentHarness).Assembly);
        registry.AddAssetKind(new FileAssetKind<Note>("note", "Notes", ".txt", (stream, _, _) => new Note(new StreamReader(stream).ReadToEnd().Trim())));
        H.Engine.Content.Registry = registry;
    }

    private readonly string _folder;

    public EngineHarness H { get; } = new();

    public string Root { get; }

    public GameEngine Engine => H.Engine;

    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // The engine goes first, so that it is finished with the folder before the folder is
        // deleted. An IOException is swallowed: a leftover temporary folder should not fail a
        // test.
        H.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
