/*
 * Checks the object pools through their two entry points: ContentPool, which looks a template up
 * by item id, and ManagerPool, which works on the template itself. The constructor spawns two
 * templates and registers them in a ContentPool component, after which the static calls can find
 * them. A clone goes out with Emit or Spawn, comes back with Despawn at once or after a delay, and
 * waits under a parking object until it is handed out again. Several tests guard the rule that one
 * clone has at most one user at a time, even when an old user returns it late.
 */
using Engine;
using TavikGameCore.Poolable;

namespace Game.Tests.Core;

/// <summary>
/// Counts the pool's callbacks. The component stays on its clone while parked, so the counts add up
/// over several uses of the same clone.
/// </summary>
public sealed class PoolProbe : Behaviour, I_Pool
{
    public int Spawns;
    public int Despawns;

    public void OnSpawn() => Spawns++;

    public void OnDespawn() => Despawns++;
}

public class PoolTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly GameObject _template;
    private readonly GameObject _other;

    public PoolTests()
    {
        _h.LoadScene("Main");
        _template = _h.Spawn("Coin");
        // Position and scale differ from the defaults, so a reused clone that was not put back to
        // its template's placement is noticed.
        _template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        _template.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        _template.AddComponent<PoolProbe>();
        _other = _h.Spawn("Rock");
        var pool = _h.Spawn("Pools").AddComponent<ContentPool>();
        pool.data.Add(new DataPool { idPool = ItemID.Gold, template = _template });
        // A second entry for the same id is registered on purpose: lookups must keep answering
        // with the first one.
        pool.data.Add(new DataPool { idPool = ItemID.Gold, template = _other });
        pool.data.Add(new DataPool { idPool = ItemID.Rock, template = _other });
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The hierarchy flag is tested, not the clone's own flag, because a parked clone keeps its own
    /// active state and is hidden by its inactive parent.
    /// </summary>
    private static bool Parked(GameObject clone) => clone.Transform.Parent?.Name == "Despawned" && !clone.ActiveInHierarchy;

    [Fact]
    public void SpawnReturnSpawn_GivesTheSameCloneBackAtTheRoot_WithTheTemplatesPlacement()
    {
        var clone = ContentPool.Emit(ItemID.Gold)!;
        Assert.Equal("Coin", clone.Name);
        // The clone is changed while in use, so the scale check after the second Emit shows that
        // spawning restores it.
        clone.Transform.LocalScale = new System.Numerics.Vector3(5);
        ContentPool.Despawn(clone);
        Assert.True(Parked(clone));
        // The parking object itself sits below a pool object named after the template, which gives
        // each template its own branch.
        Assert.Equal("PoolObject_Coin_Control", clone.Transform.Parent!.Parent!.Name);

        var again = ContentPool.Emit(ItemID.Gold)!;
        Assert.Same(clone, again);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(_template.Transform.LocalScale, again.Transform.LocalScale);
        Assert.Equal(_template.Transform.LocalPosition, again.Transform.Position);
        var probe = again.GetComponent<PoolProbe>()!;
        // The first Emit raises OnSpawn too, so two spawns stand against one return.
        Assert.Equal((2, 1), (probe.Spawns, probe.Despawns));
    }

    [Fact]
    public void ReturnedClones_AreReusedLastFirst_AndKeepTheirOwnActiveState()
    {
        var a = ContentPool.Emit(ItemID.Gold)!;
        var b = ContentPool.Emit(ItemID.Gold)!;
        var c = ContentPool.Emit(ItemID.Gold)!;
        a.SetActive(false);
        // Returned in the order a, b, c, the clones come out as c, b, a: the free clones form a
        // stack.
        foreach (var clone in new[] { a, b, c }) ContentPool.Despawn(clone);

        Assert.Same(c, ContentPool.Emit(ItemID.Gold));
        Assert.Same(b, ContentPool.Emit(ItemID.Gold));
        Assert.Same(a, ContentPool.Emit(ItemID.Gold));
        // Spawning does not switch a clone on. A user who returned it inactive leaves it so for
        // the next one.
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void EmitWithTime_ParksAfterThatMuchGameTime_AndHoldsAtTimeScaleZero()
    {
        var clone = ContentPool.Emit(ItemID.Gold, 2f)!;
        // A delay of 0 in Emit means no timed return at all, so this clone must still be in use at
        // the end.
        var kept = ContentPool.Emit(ItemID.Gold, 0f)!;
        _h.Engine.Time.TimeScale = 0f;
        // Five seconds exceed the 2 s delay, but at scale 0 none of them count. Afterwards 1.9 s
        // is still too short, and 2.1 s is enough.
        _h.RunFor(5f);
        Assert.False(Parked(clone));

        _h.Engine.Time.TimeScale = 1f;
        _h.RunFor(1.9f);
        Assert.False(Parked(clone));
        _h.RunFor(0.2f);
        Assert.True(Parked(clone));
        Assert.False(Parked(kept));
    }

    [Fact]
    public void DespawnAllKey_ParksOnlyThatTemplatesClones()
    {
        var coins = new[] { ContentPool.Emit(ItemID.Gold)!, ContentPool.Emit(ItemID.Gold)! };
        var rock = ContentPool.Emit(ItemID.Rock)!;
        ManagerPool.DespawnAllKey(_template);
        Assert.All(coins, c => Assert.True(Parked(c)));
        Assert.False(Parked(rock));
    }

    [Fact]
    public void AStaleDelayedReturn_NeverParksACloneThatANewUserHolds()
    {
        // The order matters: the one-second return is still pending when the clone is parked early
        // and handed out again. Running 2 s then passes the moment at which that old return would
        // have struck.
        var clone = ContentPool.Emit(ItemID.Gold, 1f)!;
        ManagerPool.DespawnAllKey(_template);
        var reused = ContentPool.Emit(ItemID.Gold)!;
        Assert.Same(clone, reused);

        _h.RunFor(2f);
        Assert.False(Parked(reused));
    }

    /// <summary>
    /// With 0 the second return meets the clone while it is parked. With 1 it comes due when the
    /// clone already belongs to the next user. Both must have no effect.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ASecondReturnOfAParkedClone_IsIgnored_SoNoCloneGoesToTwoUsers(float delay)
    {
        var clone = ContentPool.Emit(ItemID.Gold)!;
        ManagerPool.DespawnAllKey(_template); // its link stays, so its old user can still return it
        ContentPool.Despawn(clone, delay);

        var first = ContentPool.Emit(ItemID.Gold)!;
        Assert.Same(clone, first);
        _h.RunFor(2f); // a delayed second return must not land on the new user
        Assert.False(Parked(first));
        var second = ContentPool.Emit(ItemID.Gold)!;
        // Had the second return been accepted, the clone would be free twice and this Emit would
        // give it to another user. The count of one despawn shows that the callback was not
        // repeated either.
        Assert.NotSame(first, second);
        Assert.Equal(1, clone.GetComponent<PoolProbe>()!.Despawns);
    }

    [Fact]
    public void ReturningAnObjectNoPoolHandedOut_DestroysIt()
    {
        var stray = _h.Spawn("stray");
        ContentPool.Despawn(stray, 0.5f);
        _h.RunFor(0.4f);
        // Compares with == because the engine's operator answers true for a destroyed object.
        // Assert.Null would test the reference, which this variable still holds.
        Assert.True(stray != null);
        _h.RunFor(0.2f);
        Assert.True(stray == null);
    }

    [Fact]
    public void KillAll_DestroysPoolsAndClones_AndTheNextSpawnStartsAfresh()
    {
        // One clone stays in use and one is parked, so both kinds are covered when the pools are
        // killed.
        var clone = ContentPool.Emit(ItemID.Gold)!;
        var parked = ContentPool.Emit(ItemID.Gold)!;
        ContentPool.Despawn(parked);
        var poolObject = GameObject.Find("PoolObject_Coin_Control")!;

        ManagerPool.KillAll();
        Assert.True(poolObject == null);
        Assert.True(parked == null);
        Assert.True(clone == null, "a clone in use is parked first, and goes with the pool object");

        var fresh = ContentPool.Emit(ItemID.Gold)!;
        Assert.NotSame(clone, fresh);
        Assert.NotNull(GameObject.Find("PoolObject_Coin_Control"));
    }

    [Fact]
    public void EmptyTemplate_AndUnknownIds_GiveNothing()
    {
        // A null template is reported in the error log and gives null, with no exception. An id
        // without an entry also gives null.
        Assert.Null(ManagerPool.Spawn(null));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l == "Null Prefabs");
        Assert.Null(ContentPool.Emit(ItemID.Day7));
        Assert.Same(_template, ContentPool.GetKey(ItemID.Gold)); // the first entry of an id wins
    }

    [Fact]
    public void LeavingTheScene_DestroysEveryPool()
    {
        var clone = ContentPool.Emit(ItemID.Gold)!;
        _h.LoadScene("Next");
        _h.Step();
        Assert.True(clone == null);
        // The links table is static and so could outlive the scene. It has to be emptied, or it
        // would keep entries for destroyed clones.
        Assert.Empty(ManagerPool.Links);
    }
}
