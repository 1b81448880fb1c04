/*
 * Checks DebugTool's JSON and text output together with small helpers for waits, time, angles,
 * strings, lists and tweens. The JSON tests use a private Record type and then real save records,
 * whose text is compared exactly, so a change in member order, spacing or escaping fails them. A
 * harness with the Main scene is set up for each test case, because some helpers log, need game
 * objects or advance with frames; the others are plain calls with an expected result.
 */
using Borvex;
using Engine;
using Engine.Tweening;
using Rudek;

namespace Game.Tests;

public class JsonAndTextToolTests : IDisposable
{
    private readonly GameHarness _h = new();

    /// <summary>
    /// xUnit runs this before each test case and Dispose after it, so logs and spawned objects
    /// don't leak from one case to the next.
    /// </summary>
    public JsonAndTextToolTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private sealed class Inner
    {
        public List<int> Values = new();
    }

    /// <summary>
    /// Holds one member for each case the serializer has to tell apart: public fields, a nested
    /// object, a plain private field and private fields marked SerializeField. Initial values such
    /// as 5 and "initial" differ from the type defaults, so a member left alone can be told from
    /// one reset.
    /// </summary>
    private sealed class Record
    {
        public int Number = 5;
        public string Text = "initial";
        public Brain.LevelState State;
        public Inner Nested = new();
        private int _hidden = 3;
        [SerializeField] private int _serialised = 1;
        [SerializeField] private List<string> _names = new();

        public int Hidden => _hidden;
        public int Serialised => _serialised;
        public List<string> Names => _names;
    }

    [Fact]
    public void FromJson_FillsPrivateFieldsMarkedSerialised_ButNoOtherPrivateField()
    {
        // The text offers 7 for _hidden, yet it keeps its initial 3, while the two marked fields
        // take 9 and "a".
        var back = DebugTool.FromJson<Record>("""{"_serialised": 9, "_names": ["a"], "_hidden": 7}""")!;
        Assert.Equal((9, "a", 3), (back.Serialised, Assert.Single(back.Names), back.Hidden));
        Assert.DoesNotContain("_serialised", DebugTool.ToJson(back)); // writing stays with public members
    }

    [Fact]
    public void ToJsonThenFromJson_KeepsPublicFields_CompactOrIndented()
    {
        var record = new Record { Number = 8, Text = "ä \"q\"", State = Brain.LevelState.Unlock, Nested = new Inner { Values = [1, 2] } };
        string compact = DebugTool.ToJson(record);
        Assert.DoesNotContain(" ", compact.Replace("ä \\\"q\\\"", ""));
        // Enums are written as their number, so renumbering LevelState would change the meaning of
        // saved text.
        Assert.Contains("\"State\":1", compact);
        Assert.Contains('\n', DebugTool.ToJson(record, pretty: true));

        var back = DebugTool.FromJson<Record>(compact)!;
        Assert.Equal((8, "ä \"q\"", Brain.LevelState.Unlock), (back.Number, back.Text, back.State));
        Assert.Equal([1, 2], back.Nested.Values);
    }

    [Fact]
    public void FromJson_AbsentMembersKeepTheirInitialValues_UnknownKeysAreIgnored_EmptyRaises()
    {
        var back = DebugTool.FromJson<Record>("{\"Number\":2,\"Unknown\":true}")!;
        Assert.Equal((2, "initial"), (back.Number, back.Text));
        // Empty text and text cut off midway both raise, while the JSON literal null is valid and
        // gives a null object.
        Assert.Throws<System.Text.Json.JsonException>(() => DebugTool.FromJson<Record>(""));
        Assert.Null(DebugTool.FromJson<Record>("null"));
        Assert.Throws<System.Text.Json.JsonException>(() => DebugTool.FromJson<Record>("{\"Number\":"));
    }

    /// <summary>
    /// Each channel is multiplied by 255 and cut, not rounded: 0.5 gives 127.5, then 127, which is
    /// 7F, where rounding would give 80. The alpha of 0.1 leaves no trace in the tag.
    /// </summary>
    [Theory]
    [InlineData("x", 0.2f, 0.4f, 0.6f, "<color=#336699>x</color>")]
    [InlineData("abc", 1f, 0.5f, 0f, "<color=#FF7F00>abc</color>")]
    public void Color_WritesTruncatedChannelsWithoutAlpha(string message, float r, float g, float b, string expected) =>
        Assert.Equal(expected, DebugTool.Color(message, new Color(r, g, b, 0.1f)));

    [Fact]
    public void GetInnerData_ListsPublicAndPrivateFields()
    {
        string text = DebugTool.GetInnerData(new Record());
        Assert.Contains("Public Number: 5\n", text);
        Assert.Contains("Private _hidden: 3\n", text);
        DebugTool.DebugPrint(new Record());
        Assert.Contains(_h.LogLines(LogLevel.Info), l => l.Contains("Public Text: initial"));
    }

    // ---- developer extensions ----

    [Fact]
    public void WaitCache_OneObjectPerExactLength()
    {
        // The length is matched exactly, so 0.50001 gets an object of its own; computed lengths
        // that differ by a rounding error don't share one.
        Assert.Same(WaitCache.GetWaitForSeconds(0.5f), WaitCache.GetWaitForSeconds(0.5f));
        Assert.NotSame(WaitCache.GetWaitForSeconds(0.5f), WaitCache.GetWaitForSeconds(0.50001f));
        Assert.Equal(1f, WaitCache.WaitForSecond.Seconds);
    }

    /// <summary>
    /// From one day up only whole days are shown. Below that the parts are cut, so 86399.9 s stays
    /// 23 : 59 : 59 instead of becoming a day. A negative span carries its sign in each nonzero
    /// part: -90 s is -1 minute and -30 seconds.
    /// </summary>
    [Theory]
    [InlineData(86400.0, "01d")]
    [InlineData(150 * 86400.0, "150d")]
    [InlineData(86399.9, "23 : 59 : 59")]
    [InlineData(5 * 3600 + 3 * 60 + 9.0, "05 : 03 : 09")]
    [InlineData(-90.0, "00 : -01 : -30")]
    public void ConvertTimeSpanToString(double seconds, string expected) =>
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ConvertTimeSpanToString());

    /// <summary>
    /// Only angles strictly above 300 lose a full turn: 301 - 360 = -59, while 300 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(301f, -59f)]
    [InlineData(300f, 300f)]
    [InlineData(-10f, -10f)]
    public void ClampAngle_AboveThreeHundred(float angle, float expected)
    {
        Assert.Equal(expected, ExtensionMethods.ClampAngle(angle));
        Assert.Equal(expected, ExtensionMethods.ClampAngle1(angle));
    }

    /// <summary>
    /// Results stay between 0 and 360. -30 lies within the limits and returns as 330; 300 stands
    /// for -60, which is below -45, so it becomes 360 - 45 = 315; 60 is cut to 45.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(300f, 315f)]
    [InlineData(60f, 45f)]
    public void ClampAngle_WithLimits(float angle, float expected) => Assert.Equal(expected, ExtensionMethods.ClampAngle(angle, -45f, 45f));

    /// <summary>
    /// The minimum is included and the maximum is not, so 0 to 4 covers 0 to 3, and -1 wraps to 3.
    /// For 2 to 5 the width is 3: 9 - 2 = 7 leaves 1, and 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4, -1, 3)]
    [InlineData(0, 4, 4, 0)]
    [InlineData(2, 5, 9, 3)]
    public void WrapInt(int min, int max, int x, int expected) => Assert.Equal(expected, ExtensionMethods.WrapInt(min, max, x));

    [Fact]
    public void ModularClamp_And_Strings_And_Lists()
    {
        Assert.Equal(-170f, ExtensionMethods.ModularClamp(370f, -180f, 180f, -180f, 180f), 3);
        // Keeps only the characters inside brackets and joins the groups; nested brackets add
        // nothing, and text without brackets gives an empty string.
        Assert.Equal("bd", StringMethod.GetStringInChar("a(b)c(d)"));
        Assert.Equal("x", StringMethod.GetStringInChar("((x))"));
        Assert.Equal("", StringMethod.GetStringInChar("plain"));
        Assert.Equal("a{0}", "a".AppendFormat("{0}"));
        Assert.Equal([3, 2, 1], new List<int> { 1, 2, 3 }.Swap(0, 2));
        var go = _h.Spawn("holder");
        // The first call adds the component and the second has to find that one instead of adding
        // another.
        Assert.Same(go.GetOrAddComponent<Holder>(), go.GetOrAddComponent<Holder>());
        Assert.Equal(0.15f, ConstInt.ClickSimulatedTime);
    }

    private sealed class Holder : Behaviour;

    // Save files as the game has always written them: the records the start reads have contracts made at build time,
    // and each reads back and writes out byte for byte, as a reflection-built contract writes the same record.
    [Theory]
    [InlineData(typeof(Brain.BrainChallengeRewardSaveData), """{"CountLevelFirstComplete":2,"BrainChallengeRewardItemStates":[0,1,2]}""")]
    [InlineData(typeof(Brain.BrainChallengeRewardSaveData), """{"CountLevelFirstComplete":0,"BrainChallengeRewardItemStates":null}""")]
    [InlineData(typeof(Brain.BrainChallengeLevelData[]),
        """[{"ShowLevelID":4,"CurrentLevelState":1,"UnlockMethod":3,"FirstSelect":true,"FirstComplete":false,"HintUses":2,"SkipUses":1}]""")]
    [InlineData(typeof(DailyQuest), """{"DailyQuestStatus":[{"Item1":3,"Item2":true,"Item3":1},{"Item1":0,"Item2":false,"Item3":0}],"BigRewardCount":2}""")]
    [InlineData(typeof(DailyQuest), """{"DailyQuestStatus":[],"BigRewardCount":0}""")]
    public void AStartRecordsSaveFile_ReadsAndWritesTheSameBytes(Type type, string saved)
    {
        // The record type is known only at run time, so the generic helpers are closed over it by
        // reflection. Invoke doesn't fill in optional arguments, hence the explicit false for
        // pretty. A second public overload of either helper would make GetMethod ambiguous.
        var read = typeof(DebugTool).GetMethod(nameof(DebugTool.FromJson))!.MakeGenericMethod(type).Invoke(null, [saved]);
        var write = typeof(DebugTool).GetMethod(nameof(DebugTool.ToJson))!.MakeGenericMethod(type);
        Assert.Equal(saved, write.Invoke(null, [read, false]));
        // Fields are skipped by default, and the default encoder escapes more characters, so both
        // settings are needed for this output to be comparable.
        var byReflection = new System.Text.Json.JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(read, type, byReflection), write.Invoke(null, [read, false]));
        // Equal bytes can't show which contract produced them; this confirms that the build-time
        // resolver supplied it.
        Assert.Same(DebugTool.StartRecords.Default, DebugTool.ReadingContract(type).OriginatingResolver);
    }

    [Fact]
    public void AStartRecordsSaveFile_WithoutAKey_KeepsANewRecordsValueForIt()
    {
        // A missing key leaves what the new record holds: an empty list here, but null for the
        // reward states below.
        var quest = DebugTool.FromJson<DailyQuest>("""{"BigRewardCount":2}""")!;
        Assert.Equal((0, 2), (quest.DailyQuestStatus.Count, quest.BigRewardCount));
        Assert.Null(DebugTool.FromJson<Brain.BrainChallengeRewardSaveData>("{}").BrainChallengeRewardItemStates);
    }

    [Fact]
    public void DoTweenTo_ReportsEveryStep_AndEndsOnTheTarget()
    {
        var seen = new List<int>();
        ExtensionMethods.DoTweenTo(0, 100, 0.5f, Ease.Linear, seen.Add);
        _h.RunFor(0.6f);
        Assert.True(seen.Count > 10);
        // Equality with the sorted copy means the values never go down; repeated integers are
        // allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(100, seen[^1]);

        float last = 0f;
        ExtensionMethods.DoTweenTo(1f, 2f, 0.2f, Ease.Linear, v => last = v);
        _h.RunFor(0.3f);
        // Compared without a tolerance, so the tween has to finish on the target itself and not
        // merely near it.
        Assert.Equal(2f, last);
    }
}
