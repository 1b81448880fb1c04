/*
 * Pins down how faulty content is reported: which file, where in its JSON and what is wrong. One
 * table of broken templates runs through a single test that calls LoadTemplate directly and
 * inspects the ContentException. Other tests cover templates that contain each other, and
 * Resources.Load, which turns the same exception into a log line and null. The last two check the
 * spelling rules for resource ids and paths.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentErrorTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public ContentErrorTests() => _c.H.LoadScene("Main");

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Puts the component at index 0 of the root, which is why the expected paths begin with
    /// "$.components[0]". The child Body carries a Receiver, so a row can aim a reference or call
    /// at a real target. With the $$ prefix only double braces insert a value; single braces are
    /// JSON.
    /// </summary>
    private static string WithComponent(string component) =>
        $$"""{ "name": "Root", "components": [ {{component}} ], "children": [ { "name": "Body", "components": [ { "type": "Receiver" } ] } ] }""";

    /// <summary>
    /// OnFire is an event without values, so asking here for the event's value or values is itself
    /// a fault.
    /// </summary>
    private static string WithCall(string call) => WithComponent($$"""{ "type": "AllFields", "fields": { "OnFire": [ {{call}} ] } }""");

    /// <summary>
    /// OnPlace passes a string and a Vector2, so it accepts "eventValues" only for an operation
    /// taking that pair, and refuses the single "eventValue".
    /// </summary>
    private static string WithTwoValueCall(string call) => WithComponent($$"""{ "type": "AllFields", "fields": { "OnPlace": [ {{call}} ] } }""");

    /// <summary>
    /// Each row holds the JSON, the start of the expected path and a piece of the expected problem.
    /// For example, "Count": 1.5 must be reported at "$.components[0].fields.Count" as "expected a
    /// whole number". Many rows depend on names in the fixtures, such as Mood's members or
    /// Receiver's operations, so a change there can break rows here. The last row has no usable
    /// JSON path, so it expects a line number.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { WithComponent("""{ "type": "Nope" }"""), "$.components[0].type", "unknown component type 'Nope'" },
        { WithComponent("""{ "type": "AbstractPart" }"""), "$.components[0].type", "'AbstractPart' is abstract" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Cuont": 1 } }"""), "$.components[0].fields", "AllFields has no serialised field 'Cuont'" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Count": 1.5 } }"""), "$.components[0].fields.Count", "expected a whole number" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Mood": "Sad" } }"""), "$.components[0].fields.Mood", "expected a name of Mood (Calm, Angry)" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Other": { "ref": "Body/Leg" } } }"""), "$.components[0].fields.Other.ref", "no object at path 'Body/Leg'" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Self": { "ref": "Body" } } }"""), "$.components[0].fields.Self.ref", "'Body' has no AllFields" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Note": { "note": "absent" } } }"""), "$.components[0].fields.Note.note", "missing note 'absent'" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Note": { "note": "../secret" } } }"""), "$.components[0].fields.Note.note", "bad resource id '../secret'" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Note": { "gizmo": "x" } } }"""), "$.components[0].fields.Note.gizmo", "unknown asset kind 'gizmo'" },
        { WithComponent("""{ "type": "AllFields", "fields": { "Prefab": { "template": "Props/Gone" } } }"""), "$.components[0].fields.Prefab.template", "missing template 'Props/Gone'" },
        { WithCall("""{ "target": "Body", "type": "Nope", "op": "Ping" }"""), "$.components[0].fields.OnFire[0].type", "unknown component type 'Nope'" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "NotBindable" }"""), "$.components[0].fields.OnFire[0].op", "Receiver has no bindable operation 'NotBindable'" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "Ping", "int": 1 }"""), "$.components[0].fields.OnFire[0]", "Receiver.Ping takes (), not an int" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "TakeObject", "string": "Body" }"""), "$.components[0].fields.OnFire[0]", "takes (GameObject), not a string" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "Take", "int": 1, "bool": true }"""), "$.components[0].fields.OnFire[0]", "at most one argument" },
        { WithCall("""{ "target": "Body", "type": "AllFields", "op": "Ping" }"""), "$.components[0].fields.OnFire[0].target", "'Body' has no AllFields" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "Moved", "eventValue": true }"""), "$.components[0].fields.OnFire[0].eventValue", "only event lists invoked with a value" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "Placed", "eventValues": true }"""), "$.components[0].fields.OnFire[0].eventValues", "only event lists invoked with two values" },
        { WithCall("""{ "target": "Body", "type": "Receiver", "op": "Placed", "string": "x" }"""), "$.components[0].fields.OnFire[0]", "Receiver.Placed takes (String, Vector2), not a string" },
        { WithTwoValueCall("""{ "target": "Body", "type": "Receiver", "op": "Moved", "eventValues": true }"""), "$.components[0].fields.OnPlace[0]", "takes (Vector2), not the event's (String, Vector2)" },
        { WithTwoValueCall("""{ "target": "Body", "type": "Receiver", "op": "Placed", "eventValue": true }"""), "$.components[0].fields.OnPlace[0].eventValue", "invoked with two values" },
        { """{ "name": "Root", "rect": { "anchors": [0, 0] } }""", "$.rect", "anchors" },
        { """{ "name": "Root", "colour": 1 }""", "$", "unknown key \"colour\"" },
        { """{ "name": "Root", "children": [ { "name": "A" }, { "name": "A" } ], "components": [ { "type": "AllFields", "fields": { "Other": { "ref": "A" } } } ] }""",
            "$.components[0].fields.Other.ref", "path 'A' names more than one object" },
        { "{ \"name\": \"Root\", ", "line 1", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BadContent_FailsWithTheFileAndThePathInside_AndLeavesNothingBehind(string json, string jsonPath, string problem)
    {
        _c.Write("Bad/Thing.json", json);

        // Called on Content directly, because Resources.Load would catch the exception and leave
        // nothing to inspect.
        var error = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadTemplate("Bad/Thing"));

        Assert.EndsWith(Path.Combine("Bad", "Thing.json"), error.File);
        Assert.StartsWith(jsonPath, error.JsonPath);
        Assert.Contains(problem, error.Problem);
        Assert.Contains(error.File, error.Message);
        // The objects built before the fault was met must be gone from the holder again.
        Assert.Equal(0, _c.Engine.Content.Holder.Transform.ChildCount);
        // No component may have woken either: Awake must not run on a template that turns out to
        // be faulty.
        Assert.Empty(Receiver.AwakeOrder(_c.Engine));
    }

    [Fact]
    public void ATemplateThatContainsItself_IsAnError()
    {
        // A names B in a field and B names A, so loading A needs B, which needs A again. Without
        // detection this would recurse until the stack ran out.
        _c.Write("Loop/A.json", """{ "name": "A", "components": [ { "type": "AllFields", "fields": { "Prefab": { "template": "Loop/B" } } } ] }""");
        _c.Write("Loop/B.json", """{ "name": "B", "components": [ { "type": "AllFields", "fields": { "Prefab": { "template": "Loop/A" } } } ] }""");

        var error = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadTemplate("Loop/A"));

        Assert.Contains("contains itself", error.Message);
    }

    [Fact]
    public void ResourceLoad_OfBadContent_LogsTheErrorAndGivesNothing()
    {
        _c.Write("Bad/Thing.json", WithComponent("""{ "type": "Nope" }"""));

        Assert.Null(_c.Engine.Resources.Load<GameObject>("Bad/Thing"));
        // The log line joins the three parts of the exception as "file at path: problem".
        Assert.Contains(_c.H.LogLines(LogLevel.Error), line => line.Contains("Thing.json at $.components[0].type: unknown component type 'Nope'"));
    }

    /// <summary>
    /// An id is one flat name: letters, digits, "_" and "-" pass, while an empty name, a slash, a
    /// dot, a space or a letter such as "é" is refused. Refusing dots and slashes keeps an id from
    /// naming another folder.
    /// </summary>
    [Theory]
    [InlineData("level_1", true)]
    [InlineData("Level-A_2", true)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("a.json", false)]
    [InlineData("a b", false)]
    [InlineData("é", false)]
    public void ResourceIds_AreFlat(string id, bool valid) => Assert.Equal(valid, ResourceIds.IsValidId(id));

    /// <summary>
    /// The id rule applied between slashes. A doubled or leading slash leaves an empty part, ".."
    /// is no id, and a backslash does not count as a separator.
    /// </summary>
    [Theory]
    [InlineData("UI/Borvex/WinPopup", true)]
    [InlineData("Levels/L1", true)]
    [InlineData("UI//Popup", false)]
    [InlineData("/UI", false)]
    [InlineData("UI/../x", false)]
    [InlineData("UI\\x", false)]
    public void ResourcePaths_AreIdsJoinedBySlashes(string path, bool valid) => Assert.Equal(valid, ResourceIds.IsValidPath(path));
}
