/*
 * Checks how JSON files become object trees, and what happens when those trees are cloned, invoked
 * or loaded as scenes. The constructor writes a note, a small coin template and one large template
 * into a temporary content tree; a test loads them through the engine's content or resource loader
 * and reads the result off the components. Tests of behaviour clone the template first, because a
 * loaded template stays asleep and outside the scene. Two helper components do the reporting:
 * AllFields receives the authored values and event lists, while Receiver records the calls it
 * hears and the order of waking.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>
/// xUnit builds a new instance of the class for each test case, so a test that writes more files or
/// swaps the rect applier does so on its own harness.
/// </summary>
public class ObjectTreeTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public ObjectTreeTests()
    {
        // The scene has to be loaded before a test instantiates anything and then looks the copy
        // up with GameObject.Find.
        _c.H.LoadScene("Main");
        // Resolves the "note": "hello" entries of the large template, both as a field and as an
        // event argument.
        _c.Write("Notes/hello.txt", "hello there");
        // The Receiver sits on the coin's root, so one path can fill a GameObject field (Prefab)
        // and a Receiver field (PrefabReceiver) alike.
        _c.Write("Props/Coin.json", """{ "name": "Coin", "components": [ { "type": "Receiver", "fields": { "Id": "coin" } } ] }""");
        _c.Write("Levels/Sample.json", SampleTemplate);
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Paths in "ref" and "target" start below the template's root: "Body/Arm" is the child Arm of
    /// the root's child Body. The leading comment line and the trailing commas are part of the
    /// test, since loading fails if the reader stops accepting them. The assertions depend on the
    /// order of the OnFire entries and on their number, so a change here must be carried over to
    /// the event test.
    /// </summary>
    private const string SampleTemplate = """
        // A tree with every field kind.
        {
          "name": "Sample",
          "tag": "Level",
          "layer": 3,
          "transform": { "position": [1, 2, 3], "rotation": 90, "scale": [2, 2] },
          "components": [
            {
              "type": "AllFields",
              "fields": {
                "Count": 7, "Big": 9000000000, "Speed": 1.5, "Label": "hi", "Flag": true, "Mood": "Angry",
                "Tint": "#FF000080", "Flat": [1, 2], "Point": [1, 2, 3], "Turn": [0, 0, 90],
                "Numbers": [1, 2, 3],
                "Points": [[0, 0, 0], [1, 1]],
                "Stats": { "Hp": 10, "Mood": "Calm", "Tags": ["a", "b"] },
                "Records": [ { "Hp": 1 }, { "Hp": 2 } ],
                "Other": { "ref": "Body/Arm" },
                "OtherTransform": { "ref": "Body" },
                "Receiver": { "ref": "Body" },
                "Self": { "ref": "" },
                "Note": { "note": "hello" },
                "Prefab": { "template": "Props/Coin" },
                "PrefabReceiver": { "template": "Props/Coin" },
                "_hidden": 4,
                "OnFire": [
                  { "target": "Body", "type": "Receiver", "op": "Ping" },
                  { "target": "Body", "type": "Receiver", "op": "Take", "int": 3 },
                  { "target": "Body", "type": "Receiver", "op": "Take", "float": 2.5 },
                  { "target": "Body", "type": "Receiver", "op": "Take", "string": "s" },
                  { "target": "Body", "type": "Receiver", "op": "Take", "bool": true },
                  { "target": "Body", "type": "Receiver", "op": "TakeObject", "object": "Body/Arm" },
                  { "target": "Body", "type": "Receiver", "op": "TakeReceiver", "component": { "target": "Body/Arm", "type": "Receiver" } },
                  { "target": "Body", "type": "Receiver", "op": "TakeNote", "asset": { "note": "hello" } },
                  { "target": "Body/Arm", "type": "GameObject", "op": "SetActive", "bool": false },
                ],
                "OnDrag": [ { "target": "Body", "type": "Receiver", "op": "Moved", "eventValue": true } ],
                "OnPlace": [
                  { "target": "Body", "type": "Receiver", "op": "Placed", "eventValues": true },
                  { "target": "Body", "type": "Receiver", "op": "Take", "int": 5 },
                ],
              },
            },
          ],
          "children": [
            {
              "name": "Body",
              "components": [ { "type": "Receiver", "enabled": false, "fields": { "Id": "body" } } ],
              "children": [ { "name": "Arm", "active": true, "components": [ { "type": "Receiver", "fields": { "Id": "arm" } } ] } ],
            },
            { "name": "Hidden", "active": false },
          ],
        }
        """;

    [Fact]
    public void Template_LoadsEveryFieldKind_AndStaysAsleepOutsideTheScene()
    {
        var template = _c.Engine.Content.LoadTemplate("Levels/Sample");
        var e = template.GetComponent<AllFields>()!;

        Assert.Equal(("Level", 3), (template.Tag, template.Layer));
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.LocalPosition);
        // A single number for "rotation" turns the object about Z, and the comparison is rounded
        // to three decimals because the angle comes back from a rotation.
        Assert.Equal(90f, template.Transform.LocalEulerAngles.Z, 3);
        // The two-number scale [2, 2] leaves Z at 1, whereas a two-number point gets Z 0, as the
        // Points check below shows.
        Assert.Equal(new Vector3(2, 2, 1), template.Transform.LocalScale);
        // 9000000000 is above the int maximum of 2147483647, so Big only passes if the number is
        // read as a long.
        Assert.Equal((7, 9000000000L, 1.5f, "hi", true, Mood.Angry), (e.Count, e.Big, e.Speed, e.Label, e.Flag, e.Mood));
        // The colour is read as red, green, blue, alpha: FF is 255/255 = 1, and the last pair, 80,
        // is 128, giving 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.Tint);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (e.Flat, e.Point));
        Assert.Equal(90f, EulerMath.ToEuler(e.Turn).Z, 3);
        Assert.Equal([1, 2, 3], e.Numbers);
        // The second point is authored as [1, 1], and its missing Z becomes 0.
        Assert.Equal([Vector3.Zero, new Vector3(1, 1, 0)], e.Points);
        Assert.Equal((10, Mood.Calm), (e.Stats.Hp, e.Stats.Mood));
        Assert.Equal(["a", "b"], e.Stats.Tags);
        Assert.Equal([1, 2], e.Records.Select(r => r.Hp));
        Assert.Equal("hello there", e.Note!.Text);
        // Hidden gets 4 from the key "_hidden", while NotAuthored has no key in the template and
        // still reads 5 after the load.
        Assert.Equal((4, 5), (e.Hidden, e.NotAuthored));
        Assert.False(template.Transform.Find("Body")!.GetComponent<Receiver>()!.Enabled);
        // Find reaches the child although it is inactive.
        Assert.False(template.Transform.Find("Hidden")!.GameObject.ActiveSelf);

        // The template never wakes and no search finds it.
        Assert.Empty(Receiver.AwakeOrder(_c.Engine));
        Assert.Null(GameObject.Find("Sample"));
        // Inactive objects are included on purpose, so a null result means the template is outside
        // the searched scene and not merely switched off.
        Assert.Null(_c.Engine.Scenes.FindObjectOfType<AllFields>(includeInactive: true));
        // A second load of the same path hands back the same object, which is what lets other
        // tests compare template references with Assert.Same.
        Assert.Same(template, _c.Engine.Content.LoadTemplate("Levels/Sample"));
    }

    [Fact]
    public void Instance_IsAClone_WithReferencesInsideTheCopy_AndWakesRootFirst()
    {
        var template = _c.Engine.Content.LoadTemplate("Levels/Sample");
        // Loaded here only for its identity: it is the very object that the large template's
        // Prefab field points to.
        var coin = _c.Engine.Content.LoadTemplate("Props/Coin");

        var instance = EngineObject.Instantiate(template);
        var e = instance.GetComponent<AllFields>()!;
        var body = instance.Transform.Find("Body")!;
        var arm = instance.Transform.Find("Body/Arm")!;

        Assert.Equal("Sample(Clone)", instance.Name);
        Assert.Same(instance, GameObject.Find("Sample(Clone)"));
        // From here on the references must land on the clone's own children; a reference still
        // pointing into the template would fail, since body and arm were found under the instance.
        Assert.Same(arm.GameObject, e.Other);
        Assert.Same(body, e.OtherTransform);
        Assert.Same(body.GetComponent<Receiver>(), e.Receiver);
        Assert.Same(e, e.Self);
        // Records are copied with the component, so changing the clone's Stats leaves the
        // template's alone.
        Assert.NotSame(template.GetComponent<AllFields>()!.Stats, e.Stats);
        // Template references stay prefab references, never copies.
        Assert.Same(coin, e.Prefab);
        Assert.Same(coin.GetComponent<Receiver>(), e.PrefabReceiver);
        // Parents wake before their children. Body is listed although its Receiver is authored as
        // disabled, so being disabled does not keep a component from waking.
        Assert.Equal(["Sample(Clone)", "Body", "Arm"], Receiver.AwakeOrder(_c.Engine));
        // The root wakes before Body, yet its reference to Body's Receiver is already set at that
        // point: references are filled in before anything wakes.
        Assert.True(e.SawReceiverWhenAwake);
    }

    [Fact]
    public void EventList_RunsBoundCallsInOrder_ByArgumentType_ThenRuntimeListeners()
    {
        var instance = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("Levels/Sample"));
        var e = instance.GetComponent<AllFields>()!;
        // This Receiver is disabled in the template, and the bound calls below reach it all the
        // same.
        var body = instance.Transform.Find("Body")!.GetComponent<Receiver>()!;
        var arm = instance.Transform.Find("Body/Arm")!;
        var order = new List<string>();
        // Kept in a variable because RemoveListener must be given an equal delegate; a second
        // lambda with the same text would not match.
        Action second = () => order.Add("second");
        // Noting the count at call time proves the order: "first 8" can only appear if the eight
        // calls on Body ran before this listener.
        e.OnFire.AddListener(() => order.Add("first " + body.Heard.Count));
        e.OnFire.AddListener(second);
        e.OnFire.AddListener(() => order.Add("third"));
        e.OnFire.RemoveListener(second);

        e.OnFire.Invoke();

        // The argument key of an entry ("int", "float", "string" and so on) decides which form of
        // the operation runs, so four entries with the same "op": "Take" give four different
        // lines.
        Assert.Equal(
            ["body ping", "body int 3", "body float 2.5", "body string s", "body bool True", "body object Arm", "body receiver arm", "body note hello there"],
            body.Heard);
        // The ninth bound call targets the GameObject itself instead of a component, and switches
        // Arm off.
        Assert.False(arm.GameObject.ActiveSelf);
        Assert.Equal(["first 8", "third"], order);
        // Eight calls on Body's Receiver plus SetActive on Arm. Runtime listeners are counted
        // apart: three added, one removed, two left.
        Assert.Equal(9, e.OnFire.BoundCallCount);
        Assert.Equal(2, e.OnFire.ListenerCount);

        var positions = new List<Vector2>();
        e.OnDrag.AddListener(positions.Add);
        e.OnDrag.Invoke(new Vector2(3, 4));
        // Heard still holds the eight lines from OnFire, so only the newest entry is compared.
        Assert.Equal("body moved 3,4", body.Heard[^1]);
        Assert.Equal([new Vector2(3, 4)], positions);

        // A list invoked with two values passes both to a two-argument operation; a fixed-argument call beside it keeps its own.
        var placed = new List<string>();
        e.OnPlace.AddListener((what, at) => placed.Add($"{what} {at.X}"));
        e.OnPlace.Invoke("cup", new Vector2(1, 2));
        Assert.Equal(["body placed cup at 1,2", "body int 5"], body.Heard[^2..]);
        Assert.Equal(["cup 1"], placed);
    }

    [Fact]
    public void EventList_SkipsADestroyedTarget_AndLogsAFailingCall()
    {
        // B first gets a call that fails and then a ping, so the ping shows whether the list
        // carries on after a failure.
        _c.Write("Levels/Calls.json", """
            { "name": "Calls",
              "components": [ { "type": "AllFields", "fields": { "OnFire": [
                { "target": "A", "type": "Receiver", "op": "Ping" },
                { "target": "B", "type": "Receiver", "op": "Fail" },
                { "target": "B", "type": "Receiver", "op": "Ping" } ] } } ],
              "children": [
                { "name": "A", "components": [ { "type": "Receiver", "fields": { "Id": "a" } } ] },
                { "name": "B", "components": [ { "type": "Receiver", "fields": { "Id": "b" } } ] } ] }
            """);
        var instance = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("Levels/Calls"));
        var a = instance.Transform.Find("A")!.GetComponent<Receiver>()!;
        var b = instance.Transform.Find("B")!.GetComponent<Receiver>()!;
        // The components were fetched beforehand because A can't be found once destroyed.
        // Immediate destruction matters too: the target must be gone by the time the list is
        // invoked.
        EngineObject.DestroyImmediate(a.GameObject);

        instance.GetComponent<AllFields>()!.OnFire.Invoke();

        Assert.Empty(a.Heard);
        // Only the ping is heard, so the failing call before it was logged and did not stop the
        // list.
        Assert.Equal(["b ping"], b.Heard);
        Assert.Contains(_c.H.LogLines(LogLevel.Error), line => line.Contains("bound call failed"));
    }

    [Fact]
    public void Resources_LoadTemplatesByPath_AndRefuseBadPaths()
    {
        Assert.Same(_c.Engine.Content.LoadTemplate("Props/Coin"), _c.Engine.Resources.Load<GameObject>("Props/Coin"));
        // Asking for a component type returns that component of the template's root, so the caller
        // needs no GetComponent.
        Assert.Equal("coin", _c.Engine.Resources.Load<Receiver>("Props/Coin")!.Id);
        Assert.Null(_c.Engine.Resources.Load<GameObject>("Props/Missing"));
        // Null alone would look the same as a missing file; the warning checked next shows that
        // the path was refused.
        Assert.Null(_c.Engine.Resources.Load<GameObject>("../Props/Coin"));
        Assert.Contains(_c.H.LogLines(LogLevel.Warning), line => line.Contains("'../Props/Coin' refused"));
    }

    [Fact]
    public void Scene_BuiltFromAFile_WakesRootFirst_WithPathsFromItsRoots()
    {
        // A scene file has several roots, so its paths begin with a root's name: "Hall/Door",
        // where a template would leave the root out.
        _c.Write("Scenes/Town.json", """
            { "roots": [
                { "name": "Hall", "components": [ { "type": "Receiver", "fields": { "Id": "hall" } } ],
                  "children": [ { "name": "Door", "components": [ { "type": "Receiver" } ] } ] },
                { "name": "Keeper", "components": [ { "type": "AllFields", "fields": { "Receiver": { "ref": "Hall/Door" } } } ] } ] }
            """);

        _c.Engine.Scenes.LoadSceneNow("Town");

        var keeper = GameObject.Find("Keeper")!.GetComponent<AllFields>()!;
        Assert.Same(GameObject.Find("Door")!.GetComponent<Receiver>(), keeper.Receiver);
        // Waking goes depth first in file order: Hall, then its child Door, and only then the next
        // root, Keeper.
        Assert.Equal(["Hall", "Door", "Keeper"], Receiver.AwakeOrder(_c.Engine));
        Assert.Equal("Keeper", _c.Engine.Scenes.ActiveScene!.GetRootGameObjects()[1].Name);
    }

    [Fact]
    public void RectBlock_GoesThroughTheRegisteredApplier()
    {
        _c.Write("UI/Panel.json", """{ "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20] } }""");
        var applier = new RecordingApplier();
        // The applier has to be replaced before the template is loaded, because the rect block is
        // applied during the load.
        _c.Engine.Content.Registry.RectTransforms = applier;

        var panel = _c.Engine.Content.LoadTemplate("UI/Panel");

        var (go, rect) = Assert.Single(applier.Applied);
        Assert.Same(panel, go);
        // The file gives no pivot, so the expected (0.5, 0.5) is the default that reaches the
        // applier.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(10, 20), new Vector2(0.5f, 0.5f)), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.Pivot));
    }

    [Fact]
    public void RectBlock_ByDefault_MakesAUIRectTransform()
    {
        _c.Write("UI/Panel.json", """{ "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20], "anchoredPosition": [3, 4] } }""");
        // IsType demands this exact class, so the object's own Transform must have become a
        // RectTransform.
        var rect = Assert.IsType<Engine.UI.RectTransform>(_c.Engine.Content.LoadTemplate("UI/Panel").Transform);
        Assert.Equal((Vector2.One, new Vector2(10, 20), new Vector2(3, 4)), (rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));
    }

    /// <summary>
    /// Stores what it is handed and leaves the object untouched, so the test sees the parsed data
    /// itself and not its effect on a transform.
    /// </summary>
    private sealed class RecordingApplier : IRectTransformApplier
    {
        public List<(GameObject, RectTransformData)> Applied { get; } = new();

        public void Apply(GameObject gameObject, RectTransformData rect) => Applied.Add((gameObject, rect));
    }
}
