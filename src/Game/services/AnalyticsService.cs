using System.Globalization;
using System.Text.Json;

namespace Borvex;

public enum AnalyticsParameterKind
{
    /// <summary>A 64-bit integer.</summary>
    Integer,
    /// <summary>A double-precision number.</summary>
    Number,
    Text,
}

/// <summary>One named event parameter of one of the analytics service's three kinds.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, long IntegerValue = 0, double NumberValue = 0, string? TextValue = null)
{
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, IntegerValue: value);

    public static AnalyticsParameter Number(string name, double value) => new(name, AnalyticsParameterKind.Number, NumberValue: value);

    public static AnalyticsParameter Text(string name, string? value) => new(name, AnalyticsParameterKind.Text, TextValue: value ?? "");

    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Integer => $"{Name}={IntegerValue.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsParameterKind.Number => $"{Name}={NumberValue.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{TextValue}\"",
    };
}

/// <summary>The analytics service: events by name with parameters, and user properties as text.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);
}

/// <summary>
/// Our analytics service: each event or user property becomes one JSON line in the data folder.
/// An event line is {"event": name, "params": [{"name": n, "integer"|"number"|"text": value}, ...]}, the
/// parameters in the order sent, the kind named by the value's key; a property line is
/// {"userProperty": name, "value": text}.
/// </summary>
public sealed class JsonLinesAnalyticsService(JsonLinesFile file) : IAnalyticsService
{
    public JsonLinesFile File { get; } = file;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => File.Append(w =>
    {
        w.WriteString("event", name);
        w.WriteStartArray("params");
        foreach (var p in parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            switch (p.Kind)
            {
                case AnalyticsParameterKind.Integer: w.WriteNumber("integer", p.IntegerValue); break;
                case AnalyticsParameterKind.Number: WriteDouble(w, p.NumberValue); break;
                default: w.WriteString("text", p.TextValue); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    public void SetUserProperty(string name, string? value) => File.Append(w =>
    {
        w.WriteString("userProperty", name);
        w.WriteString("value", value);
    });

    // JSON has no NaN or infinity: such a value goes out as its text under the same kind.
    private static void WriteDouble(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber("number", value);
        else w.WriteString("number", value.ToString(CultureInfo.InvariantCulture));
    }
}
