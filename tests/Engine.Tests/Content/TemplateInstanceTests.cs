/*
 * Checks templates nested inside other templates. The constructor writes a chair with a component
 * on its root, one on its Seat and a Leg below; tests then write a room or a looping template that
 * places such instances. An entry names the template and may bring its own name, transform,
 * overrides and extra children, and whatever it leaves out comes from the template. Malformed
 * entries and a template that contains itself must end in a content error.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>Objects of a tree that are instances of another template, with their own name, transform and field overrides.</summary>
public class TemplateInstanceTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public TemplateInstanceTests()
    {
        _c.H.LoadScene("Main");
        // Position and scale are both set so a test can override one and watch the other. The
        // reference "Seat/Leg" is written from the chair's root, not from Seat, and must still
        // resolve once the chair sits deeper in a room.
        _c.Write("Props/Chair.json", """
            { "name": "Chair", "transform": { "position": [0, 0, 0], "scale": 2 },
              "components": [ { "type": "Receiver", "fields": { "Id": "chair" } } ],
              "children": [ { "name": "Seat", "components": [ { "type": "AllFields", "fields": { "Count": 1, "Label": "seat", "Other": { "ref": "Seat/Leg" } } } ],
                              "children": [ { "name": "Leg" } ] } ] }
            """);
    }

    public void Dispose() => _c.Dispose();

    [Fact]
    public void AnInstance_HasItsOwnNameTransformAndOverrides_AndTheRestOfTheTemplate()
    {
        // An override finds its component by "path" and "type". The one without a path applies to
        // the instance's root, here switching off Left's Receiver. Right has no overrides and
        // serves as the control.
        _c.Write("Levels/Room.json", """
            { "name": "Room", "components": [ { "type": "AllFields", "fields": { "Other": { "ref": "Left/Seat/Leg" } } } ],
              "children": [
                { "template": "Props/Chair", "name": "Left", "transform": { "position": [-3, 0, 0] },
                  "overrides": [ { "path": "Seat", "type": "AllFields", "fields": { "Count": 5 } },
                                 { "type": "Receiver", "enabled": false } ] },
                { "template": "Props/Chair", "name": "Right", "transform": { "position": [3, 1, 0] },
                  "children": [ { "name": "Cushion" } ] } ] }
            """);
        var room = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("Levels/Room"));
        var left = room.Transform.Find("Left")!;
        var right = room.Transform.Find("Right")!;
        Assert.Equal(new Vector3(-3, 0, 0), left.LocalPosition);
        Assert.Equal(new Vector3(2), left.LocalScale); // the template's scale stays where the entry gives none
        var leftSeat = left.Find("Seat")!.GameObject.GetComponent<AllFields>()!;
        var rightSeat = right.Find("Seat")!.GameObject.GetComponent<AllFields>()!;
        // Count comes from the override and Label from the chair, so an override replaces only the
        // fields it lists.
        Assert.Equal((5, "seat"), (leftSeat.Count, leftSeat.Label));
        // Still 1: the override on Left changed that copy and not the shared chair template.
        Assert.Equal(1, rightSeat.Count);
        Assert.False(left.GameObject.GetComponent<Receiver>()!.Enabled);
        Assert.True(right.GameObject.GetComponent<Receiver>()!.Enabled);
        // References inside each copy stay inside it; the room reaches into an instance by path.
        Assert.Same(right.Find("Seat/Leg")!.GameObject, rightSeat.Other);
        // This path starts at the room's root and passes through the instance's name, Left, before
        // it enters the chair's own tree.
        Assert.Same(left.Find("Seat/Leg")!.GameObject, room.GetComponent<AllFields>()!.Other);
        // Children given in the entry are added to those of the template; Seat is still found on
        // the same instance.
        Assert.NotNull(right.Find("Cushion"));
        // The filter keeps just the named objects. Seat appears twice, once per chair, and Left's
        // subtree wakes before Right does.
        Assert.Equal(["Room(Clone)", "Left", "Seat", "Right", "Seat"], Receiver.AwakeOrder(_c.Engine).Where(n => n is "Room(Clone)" or "Left" or "Right" or "Seat").ToList());
    }

    /// <summary>
    /// The first value only labels the case, the second is the child entry placed into the room,
    /// and the third is text the error must contain.
    /// </summary>
    [Theory]
    [InlineData("no name", """{ "template": "Props/Chair" }""", "needs a \"name\"")]
    [InlineData("a missing template", """{ "template": "Props/Sofa", "name": "S" }""", "Props/Sofa")]
    [InlineData("a bad path", """{ "template": "../x", "name": "S" }""", "bad resource path")]
    [InlineData("an override of a missing child", """{ "template": "Props/Chair", "name": "S", "overrides": [ { "path": "Back", "type": "AllFields" } ] }""", "'Back'")]
    [InlineData("an override of a missing component", """{ "template": "Props/Chair", "name": "S", "overrides": [ { "type": "AllFields" } ] }""", "has no AllFields")]
    [InlineData("an override of an unknown field", """{ "template": "Props/Chair", "name": "S", "overrides": [ { "path": "Seat", "type": "AllFields", "fields": { "Nope": 1 } } ] }""", "Nope")]
    [InlineData("a rect on an instance", """{ "template": "Props/Chair", "name": "S", "rect": {} }""", "rect")]
    public void ABadInstance_IsAContentErrorNamingTheFile(string what, string child, string said)
    {
        _c.Write("Levels/Room.json", $$"""{ "name": "Room", "children": [ {{child}} ] }""");
        var e = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadTemplate("Levels/Room"));
        Assert.Contains("Room.json", e.Message);
        // Assert.True is used so that a failure shows the case's label beside the full message.
        Assert.True(e.Message.Contains(said, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void ATemplateThatInstancesItself_IsRefused()
    {
        // The template lists itself as a child, so loading must notice the cycle instead of
        // following it without end.
        _c.Write("Levels/Loop.json", """{ "name": "Loop", "children": [ { "template": "Levels/Loop", "name": "Again" } ] }""");
        var e = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadTemplate("Levels/Loop"));
        Assert.Contains("contains itself", e.Message);
    }
}
