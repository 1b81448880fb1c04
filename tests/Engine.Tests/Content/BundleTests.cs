/*
 * Exercises content bundles from packing to unloading: opening at once or over frames, loading
 * typed assets, and failing without disturbing other work. The constructor packs a small bundle
 * whose Level_7 asset names a note, the Extra template and its own child, and the tests open that
 * file or a broken variant of it. Loads over frames advance only when the harness steps the
 * engine, so tests step first and then read the request. Failures are judged by a null result
 * together with the lines in the engine's log.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class BundleTests : IDisposable
{
    private readonly ContentHarness _c = new();
    private readonly string _source;
    private readonly string _file;

    public BundleTests()
    {
        _c.H.LoadScene("Main");
        // "shared" exists only in the content folder, while "own" exists there and in the bundle
        // with different text. The pair shows both the fallback to the folder and the bundle
        // winning when both have an id.
        _c.Write("Notes/shared.txt", "from the content folder");
        _c.Write("Notes/own.txt", "from the folder, hidden by the bundle");
        _source = Path.Combine(_c.Root, "src-bundle");
        Write("manifest.json", """{ "assets": ["Level_7", "Extra"] }""");
        // Covers three kinds of link: an asset (the note), another asset of the same bundle
        // (Extra) and an object inside the template itself (Kid).
        Write("Level_7.json", """
            { "name": "Level_7", "components": [
                { "type": "AllFields", "fields": { "Note": { "note": "own" }, "Prefab": { "template": "Extra" }, "Receiver": { "ref": "Kid" } } } ],
              "children": [ { "name": "Kid", "components": [ { "type": "Receiver", "fields": { "Id": "kid" } } ] } ] }
            """);
        Write("Extra.json", """{ "name": "Extra", "components": [ { "type": "AllFields", "fields": { "Note": { "note": "shared" } } } ] }""");
        Write("Notes/own.txt", "from the bundle");
        _file = Path.Combine(_c.Root, "level_7");
        // Packing reads the source folder as it is now. A test that changes a source file later
        // must pack again before the change can be seen.
        BundlePacker.Pack(_source, _file);
    }

    public void Dispose() => _c.Dispose();

    private void Write(string relative, string text)
    {
        var full = Path.Combine(_source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void OpenOverFrames_WithProgress_ThenLoadTypedAssets()
    {
        // A small byte budget per frame spreads the read over several steps, which the progress
        // checks below depend on.
        var request = ContentBundle.LoadFromFileAsync(_c.Engine, _file, bytesPerFrame: 1024);
        var progress = new List<float>();
        for (int i = 0; i < 100 && !request.IsDone; i++)
        {
            _c.H.Step();
            progress.Add(request.Progress);
        }

        var bundle = Assert.IsType<ContentBundle>(request.Result);
        Assert.True(progress.Count > 2, "read over several frames");
        // Comparing the list with its sorted self proves that progress never goes backwards; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(["Level_7", "Extra"], bundle.GetAllAssetNames());

        var level = bundle.LoadAsset<GameObject>(bundle.GetAllAssetNames()[0])!;
        var fields = level.GetComponent<AllFields>()!;
        Assert.Equal("from the bundle", fields.Note!.Text);
        // The same object, not an equal one: a template named by another asset and one loaded by
        // name are one shared instance.
        Assert.Same(bundle.LoadAsset<GameObject>("Extra"), fields.Prefab);
        Assert.Equal("from the content folder", fields.Prefab!.GetComponent<AllFields>()!.Note!.Text);
        // Asking for a component type gives the component on the asset's root object, again from
        // the already loaded template.
        Assert.Same(fields, bundle.LoadAsset<AllFields>("Level_7"));

        var instance = EngineObject.Instantiate(level);
        Assert.Equal("Level_7(Clone)", instance.Name);
        // The clone's Receiver field still leads to a receiver with the id "kid", so the link
        // inside the template survives instantiation.
        Assert.Equal("kid", instance.GetComponent<AllFields>()!.Receiver!.Id);
    }

    /// <summary>Steps frames until the condition holds, at most a hundred (a load spreads over a few).</summary>
    private void StepUntil(Func<bool> condition)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        // Running out of frames is silent, which is why callers assert the condition again
        // afterwards.
        for (int frame = 0; frame < 100 && !condition(); frame++) _c.H.Step();
    }

    /// <summary>
    /// Names of the objects directly under the content holder, where loaded templates are kept.
    /// Tests use it to see which templates exist at a given frame.
    /// </summary>
    private List<string> Held() =>
        Enumerable.Range(0, _c.Engine.Content.Holder.Transform.ChildCount).Select(i => _c.Engine.Content.Holder.Transform.GetChild(i).GameObject.Name).ToList();

    [Fact]
    public void AnAssetLoadedOverFrames_ReadsWhatItNamesFirst_ThenBuildsTheTemplateInALastFrame()
    {
        var bundle = ContentBundle.LoadFromFile(_c.Engine, _file)!;
        // A budget of zero milliseconds makes the load do one piece of work per step, so the
        // frames can be counted: note, then Extra, then Level_7 itself.
        var request = bundle.LoadAssetAsync<GameObject>("Level_7", msPerFrame: 0);

        // Level_7 names its note and the Extra template: one a frame, and the level itself is not there until the last.
        _c.H.Step();
        Assert.False(request.IsDone);
        Assert.DoesNotContain("Level_7", Held());
        _c.H.Step();
        Assert.False(request.IsDone);
        Assert.Contains("Extra", Held());
        // Everything Level_7 names is loaded by now, but the level must not appear half built
        // under the holder.
        Assert.DoesNotContain("Level_7", Held());
        _c.H.Step();

        var level = Assert.IsType<GameObject>(request.Result);
        Assert.Equal("from the bundle", level.GetComponent<AllFields>()!.Note!.Text);
        Assert.Same(bundle.LoadAsset<GameObject>("Extra"), level.GetComponent<AllFields>()!.Prefab);
        Assert.Empty(_c.H.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Unload_WithItsObjects_DestroysEveryTemplateLoadedFromIt_ButNotInstances()
    {
        var bundle = ContentBundle.LoadFromFile(_c.Engine, _file)!;
        var level = bundle.LoadAsset<GameObject>("Level_7")!;
        // Extra was never asked for by name here; it came in through Level_7's field and must
        // still be destroyed with the bundle.
        var extra = level.GetComponent<AllFields>()!.Prefab!;
        var instance = EngineObject.Instantiate(level);

        bundle.Unload(unloadAllLoadedObjects: true);

        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(level == null);
        Assert.True(extra == null);
        Assert.True(instance != null);
        // Loading after the unload gives null and a log line, not an exception.
        Assert.Null(bundle.LoadAsset<GameObject>("Level_7"));
        Assert.Contains(_c.H.LogLines(LogLevel.Error), l => l.Contains("unloaded bundle"));
    }

    [Fact]
    public void ABrokenBundle_LoadsAsNothing_WithAClearLogLine()
    {
        var junk = Path.Combine(_c.Root, "junk");
        File.WriteAllBytes(junk, [1, 2, 3, 4, 5]);
        // The manifest lists "Gone", which has no file. Packing accepts this; it is opening the
        // bundle that refuses it and names entry 1 of the list.
        Write("manifest.json", """{ "assets": ["Level_7", "Gone"] }""");
        var noAsset = Path.Combine(_c.Root, "no_asset");
        BundlePacker.Pack(_source, noAsset);

        Assert.Null(ContentBundle.LoadFromFile(_c.Engine, junk));
        Assert.Null(ContentBundle.LoadFromFile(_c.Engine, noAsset));
        // The request object exists even for a missing file; the failure shows as a finished
        // request with a null result after one step.
        var request = ContentBundle.LoadFromFileAsync(_c.Engine, Path.Combine(_c.Root, "missing"));
        _c.H.Step();

        Assert.True(request.IsDone);
        Assert.Null(request.Result);
        var errors = _c.H.LogLines(LogLevel.Error).ToList();
        Assert.Contains(errors, l => l.Contains("junk") && l.Contains("could not be opened"));
        Assert.Contains(errors, l => l.Contains("no_asset:manifest.json at $.assets[1]: missing asset 'Gone'"));
        Assert.Contains(errors, l => l.Contains("missing") && l.Contains("could not be opened"));
    }

    [Fact]
    public void ABrokenBundleLoadedAgainAndAgain_IsOneLine_ThenACountEveryTenAttempts()
    {
        var junk = Path.Combine(_c.Root, "junk");
        File.WriteAllBytes(junk, [1, 2, 3, 4, 5]);

        for (int attempt = 0; attempt < 20; attempt++) Assert.Null(ContentBundle.LoadFromFile(_c.Engine, junk));

        // Twenty attempts give three lines, for attempts 1, 10 and 20. The other seventeen return
        // null without logging, so a retry loop cannot flood the log.
        Assert.Equal(
            [$"Bundle '{junk}' could not be opened", $"Bundle '{junk}' still could not be opened after 10 attempts", $"Bundle '{junk}' still could not be opened after 20 attempts"],
            _c.H.LogLines(LogLevel.Error).Select(l => l.Split(':')[0]));
    }

    [Fact]
    public void ACompletedHandlerThatThrows_RunsOnce_AndNeverStallsTheLoadsBehindIt()
    {
        int calls = 0;
        // Three listeners can be hurt by the throwing handler: the request itself, the second
        // handler on the same request and the load queued behind it. The checks below cover all
        // three.
        var failing = ContentBundle.LoadFromFileAsync(_c.Engine, _file);
        failing.Completed += _ =>
        {
            // Counted before the throw, so a handler run again on a later frame would show up as
            // 2.
            calls++;
            throw new InvalidOperationException("handler failed");
        };
        var heard = new List<string>();
        failing.Completed += r => heard.Add("second handler");
        var behind = ContentBundle.LoadFromFileAsync(_c.Engine, _file);
        behind.Completed += r => heard.Add("load behind");

        _c.H.Step(5);

        Assert.Equal(1, calls);
        Assert.Equal(["second handler", "load behind"], heard);
        Assert.True(failing.IsDone);
        Assert.NotNull(behind.Result);
        // One error in total: the exception is logged once and neither request adds another.
        var error = Assert.Single(_c.H.LogLines(LogLevel.Error));
        Assert.Contains("handler failed", error);

        // A handler added once the load is done runs at once, as a scene load's does.
        behind.Completed += r => heard.Add("late handler");
        Assert.Equal(["second handler", "load behind", "late handler"], heard);
    }

    /// <summary>
    /// A job that can never finish, since its step throws before returning. Steps is raised first
    /// so that the attempts can be counted.
    /// </summary>
    private sealed class FailingWork : IPumpedWork
    {
        public int Steps;

        public bool Step()
        {
            Steps++;
            throw new InvalidOperationException("job failed");
        }
    }

    [Fact]
    public void AContentJobThatFails_IsDroppedAfterOneStep_AndTheLoadsBehindItGoOn()
    {
        var failing = new FailingWork();
        // Pumped before the bundle load is requested, so the failing job stands ahead of it.
        _c.Engine.Content.Pump(failing);
        var behind = ContentBundle.LoadFromFileAsync(_c.Engine, _file);

        _c.H.Step(3);

        // Three frames passed but the job ran once: a job that throws is removed, not retried.
        Assert.Equal(1, failing.Steps);
        Assert.NotNull(behind.Result);
        Assert.Contains("job failed", Assert.Single(_c.H.LogLines(LogLevel.Error)));
    }

    [Fact]
    public void ABuildThatFailsInAnyWay_EndsTheAssetLoad_WithNothing_AnErrorAndNoLeftovers()
    {
        // Registers an asset kind whose reader throws an OverflowException, which is not a
        // ContentException. It stands for a failure the content code did not raise itself.
        _c.Engine.Content.Registry.AddAssetKind(new FileAssetKind<Note>("boom", "Boom", ".txt",
            (_, _, _) => throw new OverflowException("Arithmetic operation resulted in an overflow.")));
        Write("Boom/huge.txt", "30000 x 30000");
        // Replaces the level and packs over the same file. The Kid child gives the level something
        // that could be left behind when its component fails to load.
        Write("Level_7.json", """{ "name": "Level_7", "children": [ { "name": "Kid" } ], "components": [ { "type": "AllFields", "fields": { "Note": { "boom": "huge" } } } ] }""");
        BundlePacker.Pack(_source, _file);
        var bundle = ContentBundle.LoadFromFile(_c.Engine, _file)!;
        // Taken after opening and before loading, so the later comparison counts only what the
        // failed load leaves under the holder.
        int heldBefore = _c.Engine.Content.Holder.Transform.ChildCount;

        // One named asset a frame: the failing one is met part-way, and the load still ends as an immediate one does.
        var request = bundle.LoadAssetAsync<GameObject>("Level_7", msPerFrame: 0);
        int completions = 0;
        request.Completed += _ => completions++;
        StepUntil(() => request.IsDone);

        Assert.True(request.IsDone);
        Assert.Null(request.Result);
        Assert.Equal(1, completions);
        var error = Assert.Single(_c.H.LogLines(LogLevel.Error));
        Assert.Contains("Level_7", error);
        Assert.Contains("overflow", error);
        // A message without a line break carries no stack trace.
        Assert.DoesNotContain("\n", error);
        Assert.Equal(heldBefore, _c.Engine.Content.Holder.Transform.ChildCount);
        // The failure belongs to one asset; the bundle stays open and its other assets still load.
        Assert.NotNull(bundle.LoadAsset<GameObject>("Extra"));
    }

    [Fact]
    public void RandomlyDamagedBundles_EveryLoadEnds_WithoutAStackTrace()
    {
        var whole = File.ReadAllBytes(_file);
        // A fixed seed repeats the same damage on each run, so the round number in a failure
        // message is enough to reproduce it.
        var random = new Random(20261226);
        var damaged = Path.Combine(_c.Root, "damaged");
        int opened = 0;
        for (int round = 0; round < 400; round++)
        {
            var bytes = (byte[])whole.Clone();
            // Rounds 9, 19, 29 and so on cut the file to a random shorter length, possibly zero.
            // The rest overwrite one to five bytes, since the upper bound 6 is exclusive.
            if (round % 10 == 9) Array.Resize(ref bytes, random.Next(bytes.Length));
            else
                for (int n = random.Next(1, 6); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(damaged, bytes);

            var open = ContentBundle.LoadFromFileAsync(_c.Engine, damaged);
            _c.H.Step(2);
            Assert.True(open.IsDone, $"round {round}: the bundle read never ended");
            // A damaged file that is refused is a valid outcome; only a load that never ends is a
            // failure.
            if (open.Result is not { } bundle) continue;
            opened++;
            var loads = bundle.GetAllAssetNames().Select(name => bundle.LoadAssetAsync<GameObject>(name)).ToList();
            StepUntil(() => loads.All(l => l.IsDone));
            Assert.All(loads, l => Assert.True(l.IsDone, $"round {round}: an asset load never ended"));
            // Unloads with the objects so that templates do not pile up under the holder over the
            // rounds.
            bundle.Unload(unloadAllLoadedObjects: true);
        }
        // Some files must open and some must be refused. With 0 or 400 opened, the loop would have
        // tried only one of the two outcomes.
        Assert.InRange(opened, 1, 399);
        // A .NET stack trace starts its lines this way, so this finds one inside any logged
        // message.
        Assert.DoesNotContain(_c.H.Log.Entries, e => e.Message.Contains("\n   at "));
    }
}
