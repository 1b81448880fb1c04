/*
 * Drives the coin bursts and fly-up notices of the booted app's effect controller and inspects the
 * pieces in its pool. The constructor sets the time scale to 0, so pieces that still move show
 * that the effects run on unscaled time. A test spawns an effect, then steps the engine by hand or
 * through RunBurst until the pieces go idle, and reads their state afterwards. Pieces stay in the
 * pool when they finish, so the pool's size tells how many were needed at once, and Arrivals
 * counts the landings reported through Arrive.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using static Borvex.MoneyEffect;

namespace Game.Tests.Shell;

/// <summary>The coin and text fly effects on the app's effect layer (1080 × 1920, 100 pixels a world unit), mostly while the game is paused.</summary>
public sealed class MoneyEffectTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();
    private static readonly Vector3 Spawn = new(0f, -5f, 0f);
    private static readonly Vector3 Target = new(3f, 8f, 0f);
    /// <summary>
    /// Target in layer pixels: 3 × 100 = 300 and 8 × 100 = 800, as the camera starts centred on the
    /// origin.
    /// </summary>
    private static readonly Vector3 TargetOnLayer = new(300f, 800f, 0f);

    public MoneyEffectTests() => _app.H.Engine.Time.TimeScale = 0f;

    public void Dispose() => _app.Dispose();

    private MoneyEffectController Effects => _app.Root.MoneyEffectController;

    /// <summary>
    /// The controller's list may still be null before the first effect, which reads here as an
    /// empty pool.
    /// </summary>
    private List<MoneyEffect> Pool => Effects.poolEffect ?? [];

    /// <summary>
    /// A piece counts as running while its object is active; landing or fading out switches the
    /// object off.
    /// </summary>
    private IEnumerable<MoneyEffect> Running => Pool.Where(p => p.GameObject.ActiveSelf);

    private int Arrivals;

    private void Arrive() => Arrivals++;

    /// <summary>Runs until nothing flies; records how many pieces had started at each 0.01 s step.</summary>
    private List<int> RunBurst()
    {
        var started = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            _app.H.Step(dt: 0.01f);
            started.Add(Pool.Count(p => p.typeMoveEffect == TypeMoveEffect.MoveToCome));
            // The first half second never ends the loop, so a burst that has not yet shown a piece
            // is not taken for a finished one. The loop gives up after 300 steps, which is 3
            // seconds.
            if (i > 50 && !Running.Any()) break;
        }
        return started;
    }

    [Fact]
    public void ABurstBySprite_FliesEightIcons_SpacedAndLandingOnTheTarget_AtTimeScaleZero()
    {
        var coin = _app.Root.giftDatabase.GetIconItem(Item.Gold);
        Effects.SpawnEffect_GoDestination(Spawn, coin, Arrive, Target);

        var started = RunBurst();

        Assert.Equal(8, Arrivals);
        Assert.Equal(8, Pool.Count);
        // The eighth piece starts seven intervals of 0.04 s after the first.
        Assert.InRange((started.IndexOf(8) - started.IndexOf(1)) * 0.01f, 0.26f, 0.31f);
        Assert.All(Pool, p =>
        {
            Assert.False(p.GameObject.ActiveSelf, "idle after landing");
            Assert.True(Vector3.Distance(TargetOnLayer, p.childObj.Position) < 0.5f, $"landed at {p.childObj.Position}");
            Assert.Same(coin, p.iconItem.Sprite);
        });
        // Each scattered spawn point lies within 0.3 world units (30 pixels) up and right of the spawn.
        Assert.All(Pool, p => Assert.InRange(p.Transform.Position.X, 0f, 30f));
    }

    [Fact]
    public void ABurstByItem_FliesSevenToNineIcons_AndRunsTheActionAtEachArrival()
    {
        var counts = new HashSet<int>();
        for (int burst = 0; burst < 20; burst++)
        {
            Arrivals = 0;
            Effects.SpawnEffect_GoDestination(Spawn, Item.Gold, 5, Arrive, Target);
            RunBurst();
            counts.Add(Arrivals);
        }
        // The number of icons varies from burst to burst. Over twenty bursts the set must hold 7,
        // 8 and 9 and nothing else.
        Assert.Equal([7, 8, 9], counts.Order());
        // Twenty bursts leave nine pieces, the size of the largest one, so later bursts reuse idle
        // pieces.
        Assert.InRange(Pool.Count, 9, 9);
        Assert.All(Pool, p => Assert.Same(_app.Root.giftDatabase.GetIconItem(Item.Gold), p.iconItem.Sprite));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    public void TheCountedBurst_FliesThatMany_AndOnlyTheFirstArrivalActs(int count, int actions)
    {
        var pieces = new List<int>();
        // The action notes how many pieces are still active when it is called, so the list's
        // length is the number of calls and its first entry is the moment of the first landing.
        Effects.SpawnEffect_GoDestination2(Spawn, Item.Hint, 1, () => pieces.Add(Running.Count()), Target, false, null, count);

        RunBurst();

        Assert.Equal(count, Pool.Count);
        Assert.Equal(actions, pieces.Count);
        // With five pieces the action sees four, so the landed piece is already inactive when the
        // action runs.
        if (actions > 0) Assert.Equal(count - 1, pieces[0]); // the first landed while the others still flew
    }

    [Fact]
    public void AnItemWithoutAnIcon_GrowsInWithAnEmptyIcon_AndFliesWithItHidden()
    {
        Effects.SpawnEffect_GoDestination(Spawn, Item.None, 1, Arrive, Target);
        _app.H.Step(dt: 0.01f);
        var first = Assert.Single(Pool);
        Assert.True(first.iconItem.GameObject.ActiveSelf);
        Assert.Null(first.iconItem.Sprite);

        // Another 0.35 s takes the piece past its scale-in, where an icon without a sprite is
        // switched off for the flight.
        _app.H.Step(35, dt: 0.01f);

        Assert.False(first.iconItem.GameObject.ActiveSelf);
        RunBurst();
        Assert.InRange(Arrivals, 7, 9);
    }

    [Theory]
    [InlineData(0, "+0")]
    [InlineData(-3, "-3")]
    [InlineData(25, "+25")]
    public void AnItemFlyUp_ShowsItsAmount_RisesAndFades(int value, string shown)
    {
        Effects.SpawnEffect_FlyUp(Vector3.Zero, Item.Gold, value, new Color(1f, 1f, 0f, 1f));
        var piece = Assert.Single(Pool);
        Assert.Equal(shown, piece.addValueTxt.Value);
        Assert.True(piece.addValueTxt.GameObject.ActiveSelf && piece.iconItem.GameObject.ActiveSelf);
        Assert.False(piece.textContent.GameObject.ActiveSelf);

        _app.H.RunFor(1.8f);
        // After 1.8 s the fade is under way, so alpha lies strictly between its ends; 3.4 s after
        // the spawn it has reached 0 and the piece is idle.
        Assert.InRange(piece.canvasGroup.Alpha, 0.05f, 0.95f);
        _app.H.RunFor(1.6f);

        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(0f, piece.canvasGroup.Alpha, 3);
        Assert.Equal(250f, piece.childObj.Position.Y, 1);
    }

    [Theory]
    [InlineData(false, 180f, 1.75f)]
    [InlineData(true, 65f, 0.7f)]
    public void TwoTextNoticesInOneFrame_UseTwoPieces_ThatRiseAndHide(bool player, float rise, float seconds)
    {
        Effects.SpawnEffectText_FlyUp(Vector3.Zero, "Thank you for the review!", Color.White, player);
        // No step runs between the two calls, so the first piece is still active and the second
        // notice has to take another one.
        Effects.SpawnEffectText_FlyUp(Vector3.Zero, "Video is not avaiable", new Color(1f, 0f, 0f, 1f), player);

        Assert.Equal(2, Pool.Count(p => p.typeMoveEffect == TypeMoveEffect.FlyUp && p.GameObject.ActiveSelf));
        Assert.Equal("Video is not avaiable", Pool[1].textContent.Value);
        Assert.False(Pool[1].iconItem.GameObject.ActiveSelf);
        _app.H.RunFor(seconds);

        Assert.All(Pool, p =>
        {
            Assert.False(p.GameObject.ActiveSelf);
            Assert.Equal(rise, p.childObj.Position.Y, 1);
        });
        // Both pieces are idle again, so a third notice reuses one and the pool stays at two.
        Effects.SpawnEffectText_FlyUp(Vector3.Zero, "again", Color.White);
        Assert.Equal(2, Pool.Count);
    }

    [Fact]
    public void TheTargetBecomesAScreenPoint_WhenTheScaleInEnds()
    {
        Effects.SpawnEffect_GoDestination2(Spawn, Item.Gold, 1, null, Target, false, null, 1);
        _app.H.Step(10, dt: 0.01f);
        // The camera moves 0.1 s into the scale-in, before the target is converted. The target
        // then lies 3 - 1 = 2 units from the camera, which is 200 pixels; converting at the spawn
        // would have given 300.
        Camera.Main!.Transform.Position += new Vector3(1f, 0f, 0f);

        RunBurst();

        Assert.Equal(200f, Pool[0].childObj.Position.X, 1);
    }

    /// <summary>
    /// The second row starts at y 20 and goes 65 along (0, 1), which gives 85. In the third the
    /// direction is zero, so the distance has no effect and the point stays at y 2.
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, 1f, 0f, 0f, 250f)]
    [InlineData(65f, 0f, 1f, 10f, 20f, 85f)]
    [InlineData(10f, 0f, 0f, 1f, 2f, 2f)]
    public void ThePointAtADistance_IsThatFarAlongAUnitDirection(float distance, float dx, float dy, float fromX, float fromY, float expectedY)
    {
        var point = GetPointDistanceFromObject(distance, new Vector3(dx, dy, 0f), new Vector3(fromX, fromY, 0f));
        Assert.Equal(new Vector3(fromX, expectedY, 0f), point);
    }
}
