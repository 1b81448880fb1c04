/*
 * Builds the skeleton that the animation and component state tests pose, draw and restore, held as
 * JSON text so that loading it also exercises the reader. Skins, slots and animations are small
 * enough to work out expected values by hand. Bones stack upwards from the root: body at y 1, head
 * 2 above it, so the head rests at y 3.
 */
using System.Text;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A small skeleton file: a body with a head, part skins, and animations with every kind of timeline and events.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// One 10 by 10 picture shared by the attachments; the drawing test sees it as a quad 0.1 world
    /// units wide.
    /// </summary>
    private const string Box = """{ "recipe": { "width": 10, "height": 10, "shapes": [ { "kind": "Rectangle", "width": 10, "height": 10 } ] } }""";

    /// <summary>
    /// With two dollar signs, single braces stay literal JSON and only the doubled ones insert Box.
    /// Tests lean on details here: "hat" has no setup attachment, the body picture exists only in
    /// "Body/Body", "blink" only in "Face/face1", and "jump" states no duration.
    /// </summary>
    public const string Json = $$"""
        {
          "bones": [
            { "name": "root" },
            { "name": "body", "parent": "root", "y": 1 },
            { "name": "head", "parent": "body", "y": 2 },
          ],
          "slots": [
            { "name": "body", "bone": "body", "attachment": "body" },
            { "name": "head", "bone": "head", "attachment": "head" },
            { "name": "face", "bone": "head", "attachment": "face" },
            { "name": "hat", "bone": "head" },
          ],
          "skins": [
            { "name": "default", "attachments": { "head": { "head": {{Box}} }, "hat": { "hat": {{Box}}, "cap": {{Box}} } } },
            { "name": "Body/Body", "attachments": { "body": { "body": {{Box}} } } },
            { "name": "Face/face1", "attachments": { "face": { "face": {{Box}}, "blink": {{Box}} } } },
            { "name": "Face/face2", "attachments": { "face": { "face": {{Box}} } } },
          ],
          "animations": {
            "idle": { "duration": 1, "bones": { "body": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
            "jump": {
              "bones": { "root": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 2, "y": 4 } ] } },
              "events": [ { "time": 0.4, "name": "land", "int": 3 } ],
            },
            "wave": {
              "duration": 1,
              "events": [ { "time": 0, "name": "hello" }, { "time": 0.5, "name": "step" }, { "time": 1, "name": "bye" } ],
            },
            "blink": {
              "slots": { "face": { "attachment": [ { "time": 0, "name": "blink" }, { "time": 0.2, "name": "face" }, { "time": 0.4 } ] } },
              "duration": 0.6,
            },
            "tint": { "slots": { "body": { "color": [ { "time": 0, "color": "#FFFFFF" }, { "time": 1, "color": "#FF000080" } ] } } },
            "grow": { "bones": { "head": { "scale": [ { "time": 0, "x": 2, "y": 3, "curve": "Stepped" }, { "time": 1, "x": 1, "y": 1 } ] } } },
          },
        }
        """;

    /// <summary>
    /// Parses the text again on each call, so two loaded skeletons do not share one data object.
    /// </summary>
    public static SkeletonData Load() =>
        SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(Json)), "fixture", "fixture.json");
}
