/*
 * Verifies that the builder compares the ID of each target record with its position, in arrays as
 * well as lists. The test level has a correct holder on its root and a faulty one on an inactive
 * child, and the expected messages name the file, object path, field and index.
 */
extern alias builder;

using Borvex;
using Engine;
using TargetRecordCheck = builder::ContentBuilder.TargetRecordCheck;

namespace Game.Tests.Content;

/// <summary>A level component as levels hold their target records: in an array or a list.</summary>
public sealed class RecordHolder : Behaviour
{
    /// <summary>
    /// The names of both fields appear in the expected messages, so renaming one changes the test's
    /// result.
    /// </summary>
    public BaseItemTargetInfo[] BaseItemTargetInfos = [];
    public List<BaseItemTargetInfo> More = new();
}

/// <summary>The content build refuses a level whose target record's ID is not its index.</summary>
public class TargetRecordBuildTests : IDisposable
{
    private readonly GameHarness _h = new();

    public TargetRecordBuildTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private static BaseItemTargetInfo[] Records(params int[] ids) => ids.Select(id => new BaseItemTargetInfo { ID = id }).ToArray();

    [Fact]
    public void ARecordWhoseIdIsNotItsIndex_IsNamedWithTheFileObjectListAndIndex()
    {
        var level = _h.Spawn("Level");
        level.AddComponent<RecordHolder>().BaseItemTargetInfos = Records(0, 1, 2);
        var room = _h.Spawn("Room", level.Transform);
        room.SetActive(false);
        var holder = room.AddComponent<RecordHolder>();
        // Index 1 holds ID 2 and is an error. Index 2 also holds ID 2 but matches its position, so
        // the duplicate itself adds no second error.
        holder.BaseItemTargetInfos = Records(0, 2, 2);
        holder.More = [.. Records(1)];
        var errors = new List<string>();

        TargetRecordCheck.Check(level, "content/Bundles/key/Level.json", errors);

        Assert.Equal(
        [
            "content/Bundles/key/Level.json: 'Level/Room' RecordHolder.BaseItemTargetInfos[1]: target record ID 2 differs from its index 1; records are looked up by position",
            "content/Bundles/key/Level.json: 'Level/Room' RecordHolder.More[0]: target record ID 1 differs from its index 0; records are looked up by position",
        ], errors);
    }
}
