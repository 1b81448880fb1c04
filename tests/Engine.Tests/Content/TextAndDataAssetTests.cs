/*
 * Checks two kinds of content beyond templates: plain text read by path, and data assets, which
 * are JSON files that fill a registered DataAsset class. Components name a data asset by id, and
 * users of the same id share one object. The tests write files through the harness and load them
 * in two ways that fail differently: the content loader throws a ContentException that names the
 * problem, while the resource loader returns null.
 */
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>A data asset of a registered class, authored as "Data/&lt;id&gt;.json".</summary>
public class Tuning : DataAsset
{
    public float Speed;
    public Stats Stats = new();
    public Note? Note;
    /// <summary>
    /// Has no key in the JSON; it is computed in OnValidate, so its value shows that validation ran
    /// after Speed was filled in.
    /// </summary>
    public int ValidatedSpeedTimesTen;

    /// <summary>
    /// The cast cuts off decimals: a Speed of 2.5 gives 25.
    /// </summary>
    protected override void OnValidate() => ValidatedSpeedTimesTen = (int)(Speed * 10);
}

public class UsesTuning : Behaviour
{
    public Tuning? Tuning;
}

/// <summary>Text resources by path from content text files, and data assets referenced by id from component fields.</summary>
public class TextAndDataAssetTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void ATextResource_IsReadFromItsCsvOrTextFile_WithoutTheByteOrderMark()
    {
        // The file starts with a byte order mark, which must not end up in front of the first
        // column name.
        _c.Write("Tables/Names.csv", "\uFEFFKey,English\nhi,Hello");
        _c.Write("Notes/Plain.txt", "just text");

        var table = _c.Engine.Resources.Load<TextAsset>("Tables/Names")!;
        Assert.Equal("Key,English\nhi,Hello", table.Text);
        // The name is the last part of the path, without folder or extension.
        Assert.Equal("Names", table.Name);
        Assert.Equal("just text", _c.Engine.Resources.Load<TextAsset>("Notes/Plain")!.Text);
    }

    /// <summary>
    /// The first path is simply absent. The next two lead out of the content root, the second by
    /// way of a folder inside it.
    /// </summary>
    [Theory]
    [InlineData("Tables/Missing")]
    [InlineData("../outside")]
    [InlineData("Tables/../../outside")]
    [InlineData("")]
    public void APathThatNamesNoTextFile_LoadsNothing(string path)
    {
        // Puts a real file just outside the root, where both "../outside" and
        // "Tables/../../outside" point, so null means the path was turned away and not that
        // nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_c.Root)!, "outside.csv"), "secret");
        Assert.Null(_c.Engine.Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void ATemplatePath_IsNotATextResource()
    {
        _c.Write("UI/Panel.json", """{ "name": "Panel" }""");
        // The file exists, but .json does not count as text here, so a template can't be fetched
        // as a TextAsset.
        Assert.Null(_c.Engine.Resources.Load<TextAsset>("UI/Panel"));
    }

    [Fact]
    public void AComponentField_NamesADataAssetById_LoadedOnce_WithItsFieldsAndValidation()
    {
        _c.Write("Notes/hint.txt", "look up");
        _c.Write("Data/Fast.json", """
            // tuning shared by two objects
            { "type": "Tuning", "fields": { "Speed": 2.5, "Stats": { "Hp": 7, "Mood": "Angry" }, "Note": { "note": "hint" } } }
            """);
        // Two components on different objects name the same id, which sets up the identity check
        // below.
        _c.Write("UI/Pair.json", """
            { "name": "Pair", "components": [{ "type": "UsesTuning", "fields": { "Tuning": { "data": "Fast" } } }],
              "children": [{ "name": "Second", "components": [{ "type": "UsesTuning", "fields": { "Tuning": { "data": "Fast" } } }] }] }
            """);

        var pair = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("UI/Pair"));
        var tuning = pair.GetComponent<UsesTuning>()!.Tuning!;

        Assert.Equal(2.5f, tuning.Speed);
        Assert.Equal((7, Mood.Angry), (tuning.Stats.Hp, tuning.Stats.Mood));
        Assert.Equal("look up", tuning.Note!.Text);
        Assert.Equal(25, tuning.ValidatedSpeedTimesTen);
        Assert.Equal("Fast", tuning.Name);
        // Sharing survives cloning: both components of the clone still point to one Tuning object,
        // the one a direct load returns too.
        Assert.Same(tuning, pair.Transform.Find("Second")!.GetComponent<UsesTuning>()!.Tuning);
        Assert.Same(tuning, _c.Engine.Content.LoadAsset<Tuning>("data", "Fast"));
    }

    /// <summary>
    /// The second case names a class that exists but is a Behaviour, and gets the same error as an
    /// unknown name. The last two separate a bad field inside "fields" from a stray key beside it.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Nothing", "fields": {} }""", "unknown data asset type 'Nothing'")]
    [InlineData("""{ "type": "UsesTuning" }""", "unknown data asset type 'UsesTuning'")]
    [InlineData("""{ "fields": {} }""", "needs \"type\"")]
    [InlineData("""{ "type": "Tuning", "fields": { "Sped": 1 } }""", "no serialised field 'Sped'")]
    [InlineData("""{ "type": "Tuning", "extra": 1 }""", "extra")]
    public void ADamagedDataAsset_FailsItsLoad_NamingTheFileAndTheProblem(string json, string problem)
    {
        _c.Write("Data/Bad.json", json);
        var e = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadAsset<Tuning>("data", "Bad"));
        Assert.Contains(problem, e.Message);
        Assert.Contains("Bad.json", e.Message);
    }

    [Fact]
    public void AMissingDataAsset_IsAMissingAssetOfItsTemplate()
    {
        _c.Write("UI/Lone.json", """{ "name": "Lone", "components": [{ "type": "UsesTuning", "fields": { "Tuning": { "data": "Absent" } } }] }""");
        var e = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadTemplate("UI/Lone"));
        // The error comes from loading the template: a missing asset is not left as a null field
        // to be found later.
        Assert.Contains("missing data 'Absent'", e.Message);
    }

    [Fact]
    public void ADataAssetInASubfolder_IsHandedOutByResourcePath_OnlyAsItsOwnType()
    {
        _c.Write("Data/SOs/Slow.json", """{ "type": "Tuning", "fields": { "Speed": 0.5 } }""");
        _c.Write("Data/SOs/Broken.json", """{ "type": "Tuning", "fields": { "Sped": 1 } }""");

        // Resource paths for data assets start inside the Data folder, so "SOs/Slow" finds
        // Data/SOs/Slow.json.
        var tuning = _c.Engine.Resources.Load<Tuning>("SOs/Slow");

        Assert.Equal(0.5f, tuning!.Speed);
        // Asking by the base class gives the same cached object as asking by Tuning.
        Assert.Same(tuning, _c.Engine.Resources.Load<DataAsset>("SOs/Slow"));
        Assert.Null(_c.Engine.Resources.Load<Tuning>("SOs/Absent"));
        Assert.Null(_c.Engine.Resources.Load<Tuning>("SOs/Broken")); // logged, not thrown
        Assert.Null(_c.Engine.Resources.Load<Tuning>("../SOs/Slow"));
    }
}
