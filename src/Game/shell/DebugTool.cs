using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Borvex;

/// <summary>
/// JSON reading and writing of the records the game keeps (preferences documents and save files), a
/// rich-text colour tag for log lines, and a log dump of an object's fields.
/// Records are plain public fields (and public properties) with simple values, lists and nested records;
/// enumerations are written as their integer values; compact output unless asked to indent.
/// </summary>
public static partial class DebugTool
{
    // The records the start reads and writes have their JSON contracts generated at build time; every other record's is
    // built by reflection at its first use. Both write the same text.
    private static readonly IJsonTypeInfoResolver Contracts = JsonTypeInfoResolver.Combine(StartRecords.Default, new DefaultJsonTypeInfoResolver());

    // These documents are never embedded in HTML, so quotes and non-ASCII letters are written as they are.
    private static readonly JsonSerializerOptions Compact = new()
    {
        IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, TypeInfoResolver = Contracts,
    };
    private static readonly JsonSerializerOptions Indented = new(Compact) { WriteIndented = true };

    // Reading also fills non-public fields marked [SerializeField], as the engine's serialiser does.
    private static readonly JsonSerializerOptions Reading = new(Compact) { TypeInfoResolver = Contracts.WithAddedModifier(AddSerializedFields) };

    /// <summary>The contract a record is read by (tests: the start's records use the ones made at build time).</summary>
    internal static JsonTypeInfo ReadingContract(Type type) => Reading.GetTypeInfo(type);

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Brain.BrainChallengeRewardSaveData))]
    [JsonSerializable(typeof(Brain.BrainChallengeLevelData[]))]
    [JsonSerializable(typeof(Rudek.DailyQuest))]
    internal sealed partial class StartRecords : JsonSerializerContext;

    /// <summary>Writes and reads back a blank record of each type the start saves, on a worker while the engine is made,
    /// so the first saves on the main thread find their contracts built and their code compiled.</summary>
    [StartupHook(StartupStage.WarmUp)]
    public static void WarmUpStartRecords()
    {
        _ = FromJson<Brain.BrainChallengeRewardSaveData>(ToJson(new Brain.BrainChallengeRewardSaveData()));
        _ = FromJson<Brain.BrainChallengeLevelData[]>(ToJson(new Brain.BrainChallengeLevelData[1]));
        _ = FromJson<Rudek.DailyQuest>(ToJson(new Rudek.DailyQuest()));
    }

    /// <summary>A new T filled from the text (public fields and fields marked [SerializeField]); members absent
    /// from it keep a new T's values, unknown keys are ignored, JSON null gives T's default. Empty or malformed
    /// text raises <see cref="JsonException"/>: callers that can meet empty text skip it first.</summary>
    public static T? FromJson<T>(string? json) => JsonSerializer.Deserialize<T>(json ?? "", Reading);

    public static string ToJson<T>(T value, bool pretty = false) =>
        JsonSerializer.Serialize(value, pretty ? Indented : Compact);

    /// <summary>"&lt;color=#RRGGBB&gt;message&lt;/color&gt;"; each channel is scaled to 255 and truncated; alpha is not written.</summary>
    public static string Color(object? message, Color color) =>
        $"<color=#{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}>{message}</color>";

    public static void DebugPrint<T>(T value) => Write(value, GetInnerData(value));

    public static void DebugPrint<T>(T value, Color color) => Write(value, Color(GetInnerData(value), color));

    /// <summary>One line per field of T (public and private, instance and static): "Public name: value".</summary>
    public static string GetInnerData<T>(T value)
    {
        var text = new StringBuilder();
        if (value is EngineObject { Name.Length: > 0 }) text.Append('\n');
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var field in typeof(T).GetFields(all))
        {
            object? fieldValue = field.IsStatic || value != null ? field.GetValue(value) : null;
            text.Append(field.IsPublic ? "Public" : "Private").Append(' ').Append(field.Name).Append(": ")
                .Append(fieldValue).Append('\n');
        }
        return text.ToString();
    }

    public static void ClearLog() { }

    private static void AddSerializedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var names = new HashSet<string>(info.Properties.Select(p => p.Name), StringComparer.Ordinal);
        for (var type = info.Type; type != null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(SerializeFieldAttribute), true) || !names.Add(field.Name)) continue;
                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                info.Properties.Add(property);
            }
    }

    private static byte Channel(float value) => unchecked((byte)(int)(value * 255f));

    private static void Write<T>(T value, string inner) => GameEngine.CurrentOrNull?.Log.Info($"{value}\n{inner}");
}
