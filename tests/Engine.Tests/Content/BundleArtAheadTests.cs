/*
 * Checks that textures reach the render backend's upload queue at load time, before anything has
 * drawn them. The constructor writes the source of a bundle, plus one picture that lives only in
 * the content folder. Each test then installs a TakesAll backend, starts a load or an ahead call,
 * steps a frame and compares the names of the textures that backend was handed. The backend has to
 * be set before the load, because its list is the only evidence the tests read.
 */
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// A bundle's asset, once built, has queued every texture it loaded for upload ahead, whatever holds it: sprite
/// renderers, skeletons in every look (not only the one they start in), from the bundle or the content folder.
/// A scene's art can be queued from its file before the scene is built; a file that cannot be read queues nothing.
/// </summary>
public class BundleArtAheadTests : IDisposable
{
    private readonly ContentHarness _c = new();
    private readonly string _source;

    public BundleArtAheadTests()
    {
        _c.H.LoadScene("Main");
        _source = Path.Combine(_c.Root, "src-bundle");
        // Written with _c.Write, so it lands in the content folder and not in the bundle source.
        // The level's Dot child can therefore get this picture only from outside the bundle.
        _c.Write("Art/shared_dot.json", """{ "width": 8, "height": 8, "shapes": [ { "kind": "Ellipse", "width": 8, "height": 8 } ] }""");
        Write("manifest.json", """{ "assets": ["Level_9"] }""");
        Write("Art/own_box.json", """{ "width": 4, "height": 6, "shapes": [ { "kind": "Rectangle", "width": 4, "height": 6 } ] }""");
        Write("Art/smile.json", """{ "width": 6, "height": 6, "shapes": [ { "kind": "Ellipse", "width": 6, "height": 6 } ] }""");
        Write("Art/frown.json", """{ "width": 6, "height": 4, "shapes": [ { "kind": "Ellipse", "width": 6, "height": 4 } ] }""");
        // The slot starts on "smile", and the "cross" skin swaps the same attachment to the
        // "frown" art. Finding "frown" among the uploads thus proves that skins the skeleton does
        // not start in are covered too.
        Write("Skeletons/face.json", """
            { "bones": [ { "name": "root" } ], "slots": [ { "name": "mouth", "bone": "root", "attachment": "smile" } ],
              "skins": [ { "name": "default", "attachments": { "mouth": { "smile": { "art": "smile" } } } },
                         { "name": "cross", "attachments": { "mouth": { "smile": { "art": "frown" } } } } ] }
            """);
        // Holds art in three ways: a renderer on the root, a renderer on an inactive child and a
        // skeleton. The inactive Dot shows that an object need not be active for its texture to be
        // queued.
        Write("Level_9.json", """
            { "name": "Level_9", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "art": "own_box" } } } ],
              "children": [
                { "name": "Dot", "active": false, "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "art": "shared_dot" } } } ] },
                { "name": "Face", "components": [ { "type": "SkeletonAnimation", "fields": { "_skeletonData": { "skeleton": "face" } } } ] } ] }
            """);
    }

    public void Dispose() => _c.Dispose();

    private void Write(string relative, string text)
    {
        var full = Path.Combine(_source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// A backend that draws nothing and accepts the whole queue in one call, so a test sees all
    /// that was pending, with no limit per frame.
    /// </summary>
    private sealed class TakesAll : IRenderBackend, ITextureUploader
    {
        public List<Texture> Uploaded { get; } = new();

        public void Render(RenderFrame frame) { }

        public void UploadAhead(Queue<Texture> pending)
        {
            // Copied out before the queue is cleared; the other order would record nothing.
            Uploaded.AddRange(pending);
            pending.Clear();
        }
    }

    [Fact]
    public void BuildingTheLevel_QueuesEveryTextureItLoaded_EachOnce_AndNoneIsPaintedOnTheMainThreadForIt()
    {
        var file = Path.Combine(_c.Root, "level_9");
        BundlePacker.Pack(_source, file);
        var backend = new TakesAll();
        _c.Engine.Rendering.Backend = backend;
        var bundle = ContentBundle.LoadFromFile(_c.Engine, file)!;

        Assert.NotNull(bundle.LoadAsset<GameObject>("Level_9"));
        _c.H.Step();

        // The exact list fails both on a missing texture and on one queued twice. Names are sorted
        // because the order of queueing is not part of the rule.
        Assert.Equal(["frown", "own_box", "shared_dot", "smile"], backend.Uploaded.Select(t => t.Name).Order());
        // TakesAll only keeps references and never asks for pixels, so a painted texture here
        // would have been painted by the load itself.
        Assert.DoesNotContain(backend.Uploaded, t => t.IsPainted);
    }

    [Fact]
    public void ASceneFilesArt_IsQueuedBeforeTheSceneIsBuilt_AndADamagedFileQueuesNothing()
    {
        _c.Write("Scenes/Hud.json", """
            { "roots": [ { "name": "Bar", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "art": "shared_dot" } } } ] } ] }
            """);
        // The text stops in the middle of a component's type, so the file exists but is not valid
        // JSON.
        _c.Write("Scenes/Torn.json", """{ "roots": [ { "name": "Bar", "components": [ { "type": "SpriteRe""");
        var backend = new TakesAll();
        _c.Engine.Rendering.Backend = backend;

        // The damaged and the missing scene go first, so the empty list after the step speaks for
        // them alone. An exception from either call would fail the test as well.
        _c.Engine.Content.UploadSceneArtAhead("Torn");
        _c.Engine.Content.UploadSceneArtAhead("Missing");
        _c.H.Step();
        Assert.Empty(backend.Uploaded);

        _c.Engine.Content.UploadSceneArtAhead("Hud");
        _c.H.Step();
        Assert.Equal(["shared_dot"], backend.Uploaded.Select(t => t.Name));
        // The art was queued, yet no object of the scene exists: the file was read without being
        // built.
        Assert.Null(GameObject.Find("Bar"));
    }

    [Fact]
    public void ATemplatesArt_IsQueuedWithWhatItsFieldsAndPlacedTemplatesShow_AndAMissingOrDamagedOneQueuesNothing()
    {
        _c.Write("Art/lid.json", """{ "width": 4, "height": 2, "shapes": [ { "kind": "Rectangle", "width": 4, "height": 2 } ] }""");
        _c.Write("Art/spare.json", """{ "width": 2, "height": 2, "shapes": [ { "kind": "Ellipse", "width": 2, "height": 2 } ] }""");
        _c.Write("Props/jar.json", """
            { "name": "Jar", "children": [ { "name": "Lid", "active": false, "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "art": "lid" } } } ] } ] }
            """);
        // Brings in three textures by three routes: "shared_dot" from its own renderer, "spare"
        // from a list field of a component that is no renderer, and "lid" from an inactive child
        // inside the placed Props/jar template.
        _c.Write("Levels/Step.json", """
            { "name": "Step", "active": false,
              "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "art": "shared_dot" } } }, { "type": "SpareSprites", "fields": { "spares": [ { "art": "spare" } ] } } ],
              "children": [ { "template": "Props/jar", "name": "Jar" } ] }
            """);
        _c.Write("Levels/Torn.json", """{ "name": "Torn", "components": [ { "type": "SpriteRe""");
        var backend = new TakesAll();
        _c.Engine.Rendering.Backend = backend;

        _c.Engine.Content.UploadTemplateArtAhead("Levels/Torn");
        _c.Engine.Content.UploadTemplateArtAhead("Levels/Missing");
        _c.H.Step();
        Assert.Empty(backend.Uploaded);

        _c.Engine.Content.UploadTemplateArtAhead("Levels/Step");
        _c.H.Step();
        Assert.Equal(["lid", "shared_dot", "spare"], backend.Uploaded.Select(t => t.Name).Order());
        Assert.Null(GameObject.Find("Step"));
    }
}

/// <summary>Pictures a component keeps to show later, named only in its fields.</summary>
public sealed class SpareSprites : Behaviour
{
    /// <summary>
    /// Filled from JSON by this exact name in the template test, so renaming the field means
    /// changing that JSON too.
    /// </summary>
    public List<Sprite?> spares = new();
}
