/*
 * Tests the shared instance that a ScriptableSingleton type loads from the resources, using a
 * small LevelTable asset. The tests register it under its path, then read it directly, fill the
 * slot through a routine, or run its validation.
 */
using Engine;
using TavikGameCore;

namespace Game.Tests;

public class LevelTable : ScriptableSingleton<LevelTable>
{
    public int Levels;

    public static LevelTable? Instance => LoadInstance();
}

public class ScriptableSingletonTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The path is "Managers/" followed by the type name, which is where the accessor looks.
    /// </summary>
    private LevelTable Register(int levels = 3)
    {
        var asset = DataAsset.Create<LevelTable>(_h.Engine);
        asset.Levels = levels;
        _h.Engine.Resources.Register("Managers/LevelTable", asset);
        return asset;
    }

    [Fact]
    public void Accessor_LoadsFromManagers_AndRetriesWhileMissing()
    {
        // A failed lookup is not remembered, so the same accessor succeeds once the asset is
        // registered.
        Assert.Null(LevelTable.Instance);
        var asset = Register();
        Assert.Same(asset, LevelTable.Instance);
        _h.Engine.Resources.Unregister("Managers/LevelTable");
        Assert.Same(asset, LevelTable.Instance); // kept once found
    }

    [Fact]
    public void LoadAsync_FillsTheSlotAfterAFrame()
    {
        var asset = Register();
        _h.LoadScene("Main");
        var host = _h.Spawn("host");
        // A routine needs a live behaviour to run it, hence the scene and the host object.
        host.AddComponent<RoutineHost>().StartRoutine(LevelTable.LoadAsync());
        _h.Step(2);
        // Gone from the resources now, so only the routine can have filled the slot.
        _h.Engine.Resources.Unregister("Managers/LevelTable");
        Assert.Same(asset, LevelTable.Instance);
    }

    private sealed class RoutineHost : Behaviour;

    [Fact]
    public void Validation_RunsTheLoadCheckOnlyWhenFlagged_AndClearsTheFlag()
    {
        var asset = Register();
        asset.Validate();
        Assert.DoesNotContain(_h.LogLines(LogLevel.Info), l => l.Contains("LevelTable"));

        asset.LoadRequested = true;
        asset.Validate();
        Assert.False(asset.LoadRequested);
        Assert.Equal([LogCustom.InfoPrefix + "Load LevelTable : SUCCESS"], _h.LogLines(LogLevel.Info).Where(l => l.Contains("LevelTable")));

        // Renaming the asset is enough to make the check report a failure, though its registered
        // path is unchanged.
        asset.Name = "Renamed";
        asset.LoadRequested = true;
        asset.Validate();
        Assert.Contains(LogCustom.InfoPrefix + "Not found LevelTable in Resources\\Managers\\ : FAILD", _h.LogLines(LogLevel.Info));
    }
}
