/*
 * Checks the library's skeletons and effect stickers on three levels: the raw skeleton files, the
 * loaded data posed in a running engine, and the finished prop templates with their colliders.
 * Every test starts from a harness whose content root is the built folder and whose scene is Main,
 * then loads by id and lets time pass before it reads poses, bounds or logs. The last test
 * replaces the scene with the developer scene and watches all of it run together.
 */
using System.Text.Json;
using Engine;
using Engine.Animation;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>
/// The library's rigged animals and moving effect stickers, loaded from the built content folder as a level loads
/// them: every animation plays without a warning, every attachment it names exists, each looks different, and the
/// animals have the size, the footing and the faces levels are drawn for.
/// </summary>
public class LibraryAnimalTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly string[] Faces = ["calm", "happy", "sad", "surprised", "sleepy"];
    private static readonly string[] Moods = ["idle", "happy", "scared", "sleep", "eat", "sad"];

    private readonly GameHarness _h = new();

    public LibraryAnimalTests()
    {
        _h.Engine.Content.ContentRoot = Content;
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// One table feeds two tests; each names the column it does not use with an underscore.
    /// </summary>
    public static TheoryData<string, string, float> Animals => new()
    {
        // skeleton, how it gets about, length in world units
        { "lib_cat", "walk", 1.4f },
        { "lib_dog", "run", 1.8f },
        { "lib_bird", "fly", 0.8f },
        { "lib_fish", "swim", 0.9f },
        { "lib_mouse", "walk", 0.8f },
    };

    public static TheoryData<string> Skeletons => new() { "lib_cat", "lib_dog", "lib_bird", "lib_fish", "lib_mouse", "lib_fx_zzz", "lib_fx_tears", "lib_fx_hearts", "lib_fx_smoke", "lib_fx_sparkles" };

    /// <summary>
    /// A missing skeleton throws with its id here, instead of surfacing later as a null somewhere
    /// in a test.
    /// </summary>
    private SkeletonData Load(string id) => _h.Engine.Content.LoadAsset<SkeletonData>("skeleton", id) ?? throw new InvalidOperationException($"no skeleton {id}");

    private SkeletonAnimation Spawn(string id)
    {
        var skeleton = _h.Spawn(id).AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = Load(id);
        return skeleton;
    }

    [Theory]
    [MemberData(nameof(Skeletons))]
    public void EveryAnimation_PlaysThroughWithoutAWarning_AndEveryAttachmentItNamesExists(string id)
    {
        var skeleton = Spawn(id);
        var data = skeleton.SkeletonData!;
        // Slots that show nothing in the setup pose are left out; the others must have found their
        // attachment as soon as the skeleton is spawned.
        Assert.All(data.Slots.Where(s => s.AttachmentName != null), s => Assert.NotNull(skeleton.Skeleton.Slots[s.Index].Attachment));

        // An attachment key naming something the skin lacks would silently keep the last picture: check each key's name.
        var file = JsonSerializer.Deserialize<SkeletonFile>(File.ReadAllText(Path.Combine(Content, "Skeletons", id + ".json")), SkeletonJson.Options)!;
        foreach (var (name, animation) in file.Animations)
            foreach (var (slot, timelines) in animation.Slots)
                foreach (var key in timelines.Attachment ?? [])
                    if (!string.IsNullOrEmpty(key.Name))
                        Assert.True(data.DefaultSkin!.GetAttachment(data.FindSlot(slot)!.Index, key.Name) != null, $"{id} {name}: slot '{slot}' has no attachment '{key.Name}'");

        foreach (var animation in data.Animations)
        {
            Assert.True(animation.Duration > 0, $"{id} {animation.Name} lasts no time");
            skeleton.PlayAnimation(animation.Name, loop: true);
            // One and a half lengths carry the loop past its end and into a second round: a 2 s
            // animation runs for 3 s. The name check afterwards shows that it is still playing.
            _h.RunFor(animation.Duration * 1.5f);
            Assert.Equal(animation.Name, skeleton.CurrentAnimationName());
        }
        Assert.Empty(_h.LogLines(LogLevel.Warning).Concat(_h.LogLines(LogLevel.Error)));
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void AnAnimal_HasItsMoodsItsWayAboutAndItsFaces_EachAnimationLookingDifferent(string id, string locomotion, float _)
    {
        var data = Load(id);
        Assert.All(Moods.Append(locomotion), name => Assert.True(data.FindAnimation(name) != null, $"{id} has no animation '{name}'"));
        var face = data.FindSlot("face");
        Assert.NotNull(face);
        Assert.All(Faces, name => Assert.True(data.DefaultSkin!.GetAttachment(face.Index, name) != null, $"{id} has no face '{name}'"));

        var signatures = data.Animations.ToDictionary(a => a.Name, a => SkeletonSignature.Of(data, a, "0.00"));
        // Animations that share a signature are joined into one text, so a failure lists the
        // lookalikes by name.
        var twins = signatures.GroupBy(p => p.Value).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(p => p.Key)));
        Assert.Empty(twins);
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void AnAnimal_IsItsLengthAtTheLevelScale_StandsOnItsPivot_AndItsPropIsEasyToTouch(string id, string _, float length)
    {
        var prop = EngineObject.Instantiate(_h.Engine.Content.LoadTemplate("Props/" + id));
        var skeleton = prop.GetComponent<SkeletonAnimation>()!;
        _h.Step();
        // Nothing here calls PlayAnimation, so the template itself has to start "idle" by the
        // first step.
        Assert.Equal("idle", skeleton.CurrentAnimationName());
        var box = skeleton.Bounds;
        // The picture's width may fall 15% short of the listed length or exceed it by 20%: for
        // lib_cat, 1.4 allows 1.19 to 1.68.
        Assert.InRange(box.Size.X, length * 0.85f, length * 1.2f);
        // Feet (or the fish's belly) on the pivot; the soft shadow may spread a little below it.
        Assert.InRange(box.Min.Y, -0.1f, 0.06f);

        var collider = prop.GetComponent<Engine.Physics.BoxCollider2D>()!;
        Assert.True(collider.Size.X >= 1f && collider.Size.Y >= 1f, $"{id}'s trigger is {collider.Size}");
        // The touch area comes from the collider's offset and half its size alone; no position or
        // scale of the prop is applied.
        var touch = new Engine.Rendering.Bounds(collider.Offset - collider.Size / 2, collider.Offset + collider.Size / 2);
        // The touch area need not cover the whole picture: it must contain the centre and reach at
        // least 90% of the width and of the height.
        Assert.True(touch.Contains(box.Center) && touch.Size.X >= box.Size.X * 0.9f && touch.Size.Y >= box.Size.Y * 0.9f, $"{id}'s trigger {touch} misses its picture {box}");
    }

    [Fact]
    public void TheMouse_KeepsTheNamesLevelsUse()
    {
        var data = Load("lib_mouse");
        Assert.All(["idle", "begin", "action", "end", "take"], name => Assert.NotNull(data.FindAnimation(name)));
        Assert.All(["tail", "body", "head", "bag"], name => Assert.NotNull(data.FindSlot(name)));
        Assert.NotNull(data.FindSkin("default"));
    }

    [Fact]
    public void TheMouse_StartsWithEmptyPaws_AndComesUpFromTakeHoldingTheBag_WhichStaysThroughHerOtherAnimations()
    {
        var mouse = Spawn("lib_mouse");
        mouse.PlayAnimation("idle", loop: true);
        _h.Step();
        Assert.Null(mouse.GetAttachmentName("bag"));

        mouse.PlayAnimation("take", loop: false);
        // The extra 0.1 s takes the unlooped animation past its end, so the bag is read after the
        // last key and not just before it.
        _h.RunFor(mouse.GetAnimationDuration("take") + 0.1f);
        Assert.Equal("bag", mouse.GetAttachmentName("bag"));

        mouse.PlayAnimation("happy", loop: true);
        _h.RunFor(1f);
        // The bag must outlast the change of animation: neither the switch nor a key in "happy"
        // may clear the slot.
        Assert.Equal("bag", mouse.GetAttachmentName("bag"));
    }

    public static TheoryData<string> Stickers => new() { "zzz", "tears", "hearts", "smoke", "sparkles", "sweat", "anger", "question", "exclamation" };

    [Theory]
    [MemberData(nameof(Stickers))]
    public void ASticker_KeepsMoving_AndSwitchingItOffAndOnNeverWalksItAway(string name)
    {
        var sticker = EngineObject.Instantiate(_h.Engine.Content.LoadTemplate("Props/lib_fx_" + name));
        // Asking for the base Renderer in the children lets one test serve stickers however they
        // are drawn.
        var picture = sticker.GetComponentInChildren<Engine.Rendering.Renderer>()!;
        Assert.True(picture.SortingOrder >= 7, "effects draw in front of characters");
        var boxes = new List<Engine.Rendering.Bounds>();
        for (int i = 0; i < 30; i++)
        {
            _h.RunFor(0.1f);
            boxes.Add(picture.Bounds);
        }
        // Thirty samples over 3 s are rounded to thousandths, so tiny float noise does not count
        // as movement; at least four different boxes are needed.
        Assert.True(boxes.Select(b => $"{b.Min.X:0.000},{b.Min.Y:0.000},{b.Max.X:0.000},{b.Max.Y:0.000}").Distinct().Count() > 3, $"{name} does not move");

        // A level shows and hides a sticker at any moment of its loop; the loop must stay where it was placed.
        for (int i = 0; i < 25; i++)
        {
            _h.RunFor(0.07f);
            sticker.SetActive(false);
            sticker.SetActive(true);
        }
        // The union of all the boxes seen before the switching is the area the sticker may use;
        // the samples afterwards get 0.02 of slack on each side.
        var reach = boxes.Aggregate((x, y) => x.Encapsulate(y));
        for (int i = 0; i < 10; i++)
        {
            _h.RunFor(0.1f);
            var box = picture.Bounds;
            Assert.True(box.Min.X >= reach.Min.X - 0.02f && box.Min.Y >= reach.Min.Y - 0.02f && box.Max.X <= reach.Max.X + 0.02f && box.Max.Y <= reach.Max.Y + 0.02f,
                $"{name} wandered to {box} from {reach}");
        }
    }

    [Fact]
    public void TheDeveloperScene_CyclesEveryAnimal_AndPlaysEverySticker_WithoutAWarning()
    {
        var registry = new ContentRegistry();
        registry.Scan(typeof(Borvex.GameStatics).Assembly);
        // The constructor sets up no registry of game types, and this scene uses game components,
        // so it is scanned and set before the scene loads.
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("KitAnimals");
        _h.Step();
        var cycles = _h.Engine.Scenes.FindObjectsOfType<Borvex.SkeletonAnimationCycle>().ToList();
        Assert.Equal(5, cycles.Count);
        // The label prefix serves as key, so two cycles with the same prefix would already throw
        // here.
        var first = cycles.ToDictionary(c => c.LabelPrefix, c => c.Playing);
        _h.RunFor(6f);
        // Each animal must be on a different animation after 6 s than at the start; one that had
        // come round to its first again by then would fail as well.
        Assert.All(cycles, c => Assert.NotEqual(first[c.LabelPrefix], c.Playing));
        Assert.Contains(_h.Engine.Scenes.FindObjectsOfType<SkeletonAnimation>(), s => s.SkeletonData?.Name == "lib_fx_zzz" && s.CurrentAnimationName() == "loop");
        Assert.Empty(_h.LogLines(LogLevel.Warning).Concat(_h.LogLines(LogLevel.Error)));
    }
}
