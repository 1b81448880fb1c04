using System.Numerics;
using Borvex;
using Borvex.App;
using Engine;
using Engine.Rendering;
using TestKit;

// The game keeps app-wide state in statics, so these tests run one at a time in a process; `dotnet test` runs the
// assembly as several processes, each with its share of the tests (TestShards in the project).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("TestKit.ShardedTestFramework", "TestKit")]

namespace App.Tests;

/// <summary>Steps the gallery headless and plays with it as a player would; the camera counts a world unit per pixel.</summary>
public class GallerySceneTests : IDisposable
{
    private readonly EngineHarness _h;

    public GallerySceneTests()
    {
        GameStatics.ResetAll();
        _h = new EngineHarness();
        GalleryScene.Register(_h.Engine);
        _h.LoadScene(GalleryScene.Name);
        _h.Step();
    }

    public void Dispose()
    {
        _h.Dispose();
        GameStatics.ResetAll();
    }

    private GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is missing");

    private static Vector2 At(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    [Fact]
    public void TheLanguageButton_ReLocalisesItsCaption_ButNotThePlainLabel()
    {
        var caption = Find("Caption").GetComponent<WorldText>()!;
        var plain = Find("PlainLabel").GetComponent<WorldText>()!;
        Assert.Equal(("Language: English", "Language: English"), (caption.Text, plain.Text));

        _h.Tap(At(Find("LanguageButton")));
        Assert.Equal(("Langue : français", "Language: English"), (caption.Text, plain.Text));
    }

    [Fact]
    public void TheCard_DropsIntoTheTarget_AndAMissGoesHome()
    {
        var card = Find("Card");
        var home = Find("Home");
        _h.Drag(At(card), At(card) + new Vector2(200, 500));
        Assert.Same(home.Transform, card.Transform.Parent);

        // The card floats 40 px up and right of the finger; the finger lands on the target's slot.
        _h.Drag(At(card), At(Find("Slot")));
        Assert.Equal("Dropped", card.Transform.Parent?.Name);
    }

    [Fact]
    public void TheAnimatedPieces_Move()
    {
        var spinner = Find("Spinner").Transform;
        var mover = Find("PathMover").Transform;
        var badge = Find("Badge").Transform;
        var sky = Find("ScrollingTexture").GetComponent<SpriteRenderer>()!;
        var fade = Find("Fade").GetComponent<SpriteRenderer>()!;
        var (moverStart, badgeStart) = (mover.Position, badge.Position.Y);

        _h.RunFor(0.5f);
        Assert.NotEqual(0f, spinner.LocalEulerAngles.Z);
        Assert.NotEqual(moverStart, mover.Position);
        Assert.True(badge.Position.Y > badgeStart);
        Assert.True(sky.Material.TextureOffset.X > 0f);
        Assert.True(fade.Color.A < 1f);
        Assert.Equal(1f, Find("JumpIn").Transform.LocalScale.X, 2);
    }

    [Fact]
    public void EachTapOnTheSparksButton_EmitsAPooledSparkThatReturnsItself()
    {
        var button = At(Find("EmitButton"));
        _h.Tap(button);
        var spark = Find("Spark");
        Assert.Null(spark.Transform.Parent);
        _h.RunFor(1.1f);
        Assert.Equal("Despawned", spark.Transform.Parent?.Name);

        _h.Tap(button);
        Assert.Null(spark.Transform.Parent); // the same spark, reused
        Assert.Empty(_h.LogLines(LogLevel.Error));
    }
}
