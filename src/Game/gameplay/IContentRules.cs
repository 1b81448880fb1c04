namespace Borvex;

/// <summary>
/// A controller whose code relies on a shape of its loaded content: list lengths it indexes, targets that must
/// complete only once, text keys it asks for. It states each as a <see cref="ContentRule"/> from its own fields, and
/// the content build refuses every level template whose controller breaks one, naming the file, the object and the
/// rule. New kinds of rule are new <see cref="ContentRule"/> forms here, never a check of one level's own.
/// </summary>
public interface IContentRules
{
    /// <summary>The rules over this controller's loaded fields (read after the template loads, before play).</summary>
    IEnumerable<ContentRule> ContentRules();
}

/// <summary>What a rule may ask of the content around the level while the build checks it.</summary>
public sealed class ContentRuleContext(Func<string, bool> hasEnglishText)
{
    /// <summary>Whether the merged English text table defines <paramref name="key"/>.</summary>
    public bool HasEnglishText(string key) => hasEnglishText(key);
}

/// <summary>One thing a controller needs of its content; <see cref="Fault"/> says how the loaded content breaks it.</summary>
public abstract class ContentRule
{
    protected ContentRule(string name) => Name = name;

    /// <summary>What the rule is about, as the author finds it in the template ("HintKeys", "BaseItemTargetInfos[3]").</summary>
    public string Name { get; }

    /// <summary>Null when the content keeps the rule; otherwise why it breaks it and what the level would do.</summary>
    public abstract string? Fault(ContentRuleContext context);

    /// <summary><paramref name="name"/> must hold exactly <paramref name="expected"/> entries.</summary>
    public static ContentRule CountEquals(string name, int actual, int expected, string why) => new CountRule(name, actual, expected, false, why);

    /// <summary><paramref name="name"/> must hold at least <paramref name="minimum"/> entries.</summary>
    public static ContentRule CountAtLeast(string name, int actual, int minimum, string why) => new CountRule(name, actual, minimum, true, why);

    /// <summary>The target of a counted record completes once: it must not keep its colliders after completing.</summary>
    public static ContentRule CompletesOnce(string name, BaseItemTarget? target) => new CompletesOnceRule(name, target);

    /// <summary>The level switches this target's colliders itself, so completing it must not switch them off (<c>IsNotDisableBox2D</c>).</summary>
    public static ContentRule KeepsColliders(string name, BaseItemTarget? target, string why) => new KeepsCollidersRule(name, target, why);

    /// <summary>
    /// <see cref="CompletesOnce"/> for every record of <paramref name="records"/>, named by its index: the rules of a
    /// level that counts each completion toward its win.
    /// </summary>
    public static IEnumerable<ContentRule> EachCompletesOnce(BaseItemTargetInfo[]? records) =>
        (records ?? []).Select((record, i) => CompletesOnce($"{nameof(BaseLevel.BaseItemTargetInfos)}[{i}]", record?.BaseItemTarget));

    /// <summary><see cref="EnglishText"/> for every key of the list <paramref name="name"/>, each named by its index.</summary>
    public static IEnumerable<ContentRule> EachEnglishText(string name, IEnumerable<string> keys) =>
        keys.Select((key, i) => EnglishText($"{name}[{i}]", key));

    /// <summary>The level asks for <paramref name="key"/> by name, so English (which is complete) must define it.</summary>
    public static ContentRule EnglishText(string name, string key) => new EnglishTextRule(name, key);

    /// <summary>The level works out another key from <paramref name="key"/>'s last digit, so it must end in one.</summary>
    public static ContentRule EndsInDigit(string name, string key) => new EndsInDigitRule(name, key);

    /// <summary><paramref name="name"/> must read exactly <paramref name="expected"/> (a kind, a key that must stay empty).</summary>
    public static ContentRule ValueEquals(string name, string actual, string expected, string why) => new ValueRule(name, actual, expected, why);

    /// <summary>The level's kind must not be <paramref name="forbidden"/>, whose rules the level's code cannot live with.</summary>
    public static ContentRule KindIsNot(string name, LevelType kind, LevelType forbidden, string why) => new KindIsNotRule(name, kind, forbidden, why);

    /// <summary>Each object of <paramref name="name"/> must start switched off: the level shows it itself.</summary>
    public static ContentRule StartsInactive(string name, IEnumerable<Engine.GameObject?> objects, string why) => new StartsInactiveRule(name, [.. objects], why);

    private sealed class StartsInactiveRule(string name, Engine.GameObject?[] objects, string why) : ContentRule(name)
    {
        // A missing entry is a broken reference, which the template's own check reports.
        public override string? Fault(ContentRuleContext context) =>
            objects.Select((o, i) => (o, i)).FirstOrDefault(e => e.o is { ActiveSelf: true }) is ({ } active, var index)
                ? $"entry {index} '{active.Name}' starts active and must start switched off: {why}"
                : null;
    }

    private sealed class CountRule(string name, int actual, int bound, bool atLeast, string why) : ContentRule(name)
    {
        public override string? Fault(ContentRuleContext context) =>
            atLeast ? actual >= bound ? null : $"holds {actual} and needs at least {bound}: {why}"
                    : actual == bound ? null : $"holds {actual} and needs exactly {bound}: {why}";
    }

    private sealed class ValueRule(string name, string actual, string expected, string why) : ContentRule(name)
    {
        public override string? Fault(ContentRuleContext context) =>
            string.Equals(actual, expected, StringComparison.Ordinal) ? null : $"is {Shown(actual)} and must be {Shown(expected)}: {why}";

        private static string Shown(string value) => value.Length == 0 ? "empty" : $"'{value}'";
    }

    private sealed class CompletesOnceRule(string name, BaseItemTarget? target) : ContentRule(name)
    {
        // A missing target is the target-record check's to report.
        public override string? Fault(ContentRuleContext context) =>
            target is { IsNotDisableBox2D: true }
                ? $"its target '{target.GameObject.Name}' keeps its colliders after completing (IsNotDisableBox2D), so a second completion would count twice"
                : null;
    }

    private sealed class EndsInDigitRule(string name, string key) : ContentRule(name)
    {
        public override string? Fault(ContentRuleContext context) =>
            key is { Length: > 0 } && char.IsAsciiDigit(key[^1]) ? null
            : $"the text key '{key}' does not end in a digit, so the key the level works out from it names no text";
    }

    private sealed class KeepsCollidersRule(string name, BaseItemTarget? target, string why) : ContentRule(name)
    {
        public override string? Fault(ContentRuleContext context) =>
            target is { IsNotDisableBox2D: false } ? $"its target '{target.GameObject.Name}' must keep its colliders after completing (IsNotDisableBox2D): {why}" : null;
    }

    private sealed class KindIsNotRule(string name, LevelType kind, LevelType forbidden, string why) : ContentRule(name)
    {
        public override string? Fault(ContentRuleContext context) => kind == forbidden ? $"is {kind}, which the level cannot be: {why}" : null;
    }

    private sealed class EnglishTextRule(string name, string key) : ContentRule(name)
    {
        public override string? Fault(ContentRuleContext context) =>
            string.IsNullOrEmpty(key) ? "names no text key and the level asks for one"
            : context.HasEnglishText(key) ? null
            : $"the text key '{key}' is not in the English table, so the level would show its bare key";
    }
}
