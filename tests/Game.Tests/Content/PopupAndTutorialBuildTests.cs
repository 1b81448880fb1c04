/*
 * Exercises two content checks of the builder: one compares popup types with the templates their
 * attributes name, the other looks at the first target of a tutorial level. The popup tests read
 * the content folder beside the test assembly through the harness engine, while the tutorial test
 * spawns its levels in memory. The checks append to a list of errors, and an empty list means the
 * content is accepted.
 */
extern alias builder;

using Borvex;
using Engine;
using Engine.Physics;
using PopupTemplateCheck = builder::ContentBuilder.PopupTemplateCheck;
using TutorialLevelCheck = builder::ContentBuilder.TutorialLevelCheck;

namespace Game.Tests.Content;

/// <summary>A popup whose template was never written.</summary>
[PopupTemplate("UI/Borvex/NoSuchPopup")]
public sealed class UnwrittenPopup : BaseBox { }

/// <summary>A popup that names another popup's template.</summary>
[PopupTemplate("UI/Borvex/WinPopup")]
public sealed class MisnamedPopup : BaseBox { }

/// <summary>The content build refuses a popup that code makes from a missing template, and a tutorial level it cannot complete.</summary>
public class PopupAndTutorialBuildTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly string _content = Path.Combine(AppContext.BaseDirectory, "content");

    public PopupAndTutorialBuildTests()
    {
        _h.Engine.Content.ContentRoot = _content;
        _h.Engine.Content.Registry = builder::ContentBuilder.Builder.CreateRegistry();
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void EveryPopupTheGameMakesFromAPath_HasItsTemplate()
    {
        var errors = new List<string>();
        PopupTemplateCheck.Run(_h.Engine, _content, errors);
        // Joining the errors into the message makes a failed run show each faulty popup instead of
        // a bare count.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void AMissingTemplate_AndATemplateOfAnotherPopup_AreNamed()
    {
        var errors = new List<string>();
        PopupTemplateCheck.Check(_h.Engine, _content, [typeof(UnwrittenPopup), typeof(MisnamedPopup), typeof(WinPopup)], errors);
        // WinPopup adds no error. The missing template is reported second although its type is
        // passed first, so the errors do not follow the order of the types.
        Assert.Equal(2, errors.Count);
        Assert.Contains("NoSuchPopup.json: the template of the popup UnwrittenPopup (resource path \"UI/Borvex/NoSuchPopup\") is missing", errors[1]);
        Assert.Contains("WinPopup.json: the template at \"UI/Borvex/WinPopup\" has no MisnamedPopup component", errors[0]);
    }

    /// <summary>
    /// Each kind must derive from BaseItemTarget, or the cast fails. IDs equal the array index, and
    /// no kinds give an empty array.
    /// </summary>
    private GameObject Level(params Type[] targetKinds)
    {
        var level = _h.Spawn("Level");
        var controller = level.AddComponent<BaseLevel>();
        controller.BaseItemTargetInfos = targetKinds.Select((kind, i) =>
        {
            var go = _h.Spawn("Target" + i, level.Transform);
            go.AddComponent<BoxCollider2D>();
            return new BaseItemTargetInfo { ID = i, BaseItemTarget = (BaseItemTarget)go.AddComponent(kind) };
        }).ToArray();
        return level;
    }

    /// <summary>
    /// The same two kinds pass as tap then hold and fail as hold then tap, so the first target
    /// decides. A null error means the level is accepted.
    /// </summary>
    public static TheoryData<Type[], string?> Starts => new()
    {
        { [typeof(ItemTargetTypeTap), typeof(ItemTargetTypeHold)], null },
        { [typeof(ItemTargetTapFade)], null },
        { [typeof(ItemTargetTypeHold), typeof(ItemTargetTypeTap)], "starts with a ItemTargetTypeHold" },
        { [], "has no item target to start with" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void TheTutorialLevel_MustStartWithATapKindTarget(Type[] kinds, string? error)
    {
        var errors = new List<string>();
        TutorialLevelCheck.Check(Level(kinds), "content/Bundles/key/Level.json", errors);
        // Assert.Single also fails on a second error, so a bad start must be reported exactly
        // once.
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors));
    }
}
