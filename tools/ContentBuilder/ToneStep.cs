using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Audio;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// The game's sounds are generated: every "Tones/&lt;id&gt;.tone.json" of the staged content (a
/// <see cref="ToneDescription"/>) is rendered by <see cref="ToneSynth"/> into "Audio/&lt;id&gt;.wav" beside it,
/// and the descriptions leave the staged copy.
/// </summary>
public static class ToneStep
{
    public const string Folder = "Tones";
    public const string Extension = ".tone.json";
    public const int SampleRate = 22050;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt setting would otherwise be dropped without a word.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    public static void Run(string stagedDir, List<string> errors, string? authorDir = null)
    {
        var folder = Path.Combine(stagedDir, Folder);
        if (!Directory.Exists(folder)) return;
        var audio = Path.Combine(stagedDir, "Audio");
        var files = Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal).ToArray();
        // Each sound renders on its own; the music loops take the longest, so they go side by side.
        var problems = new string?[files.Length];
        Parallel.For(0, files.Length, i => problems[i] = Bake(files[i], audio, authorDir));
        errors.AddRange(problems.OfType<string>());
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Writes one description's WAV, or says what is wrong with it, naming the author's file.</summary>
    private static string? Bake(string file, string audio, string? authorDir)
    {
        var shown = authorDir == null ? file : Path.Combine(authorDir, Folder, Path.GetFileName(file));
        var name = Path.GetFileName(file);
        if (!name.EndsWith(Extension, StringComparison.Ordinal)) return $"{shown}: a {Folder} folder holds only *{Extension} descriptions";
        var id = name[..^Extension.Length];
        if (!ResourceIds.IsValidId(id)) return $"{shown}: bad resource id '{id}': only letters, digits, '_' and '-'";
        var clip = Make(id, File.ReadAllText(file), out var problem);
        if (clip == null) return $"{shown}: {problem}";
        Directory.CreateDirectory(audio);
        File.WriteAllBytes(Path.Combine(audio, id + ".wav"), clip.ToWav());
        return null;
    }

    /// <summary>The clip a description makes, or null and what is wrong with it.</summary>
    public static AudioClip? Make(string id, string json, out string problem) =>
        Describe(json, out problem) is { } description ? Make(id, description, out problem) : null;

    /// <summary>The description a file holds, or null and why it is not one.</summary>
    public static ToneDescription? Describe(string json, out string problem)
    {
        problem = "";
        try
        {
            var description = JsonSerializer.Deserialize<ToneDescription>(json, Json);
            if (description == null) problem = "not a tone description: empty";
            return description;
        }
        catch (JsonException e)
        {
            problem = $"not a tone description: {e.Message}";
            return null;
        }
    }

    public static AudioClip? Make(string id, ToneDescription description, out string problem)
    {
        var samples = ToneSynth.Render(description, SampleRate, out problem);
        if (samples == null) return null;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new AudioClip(id, pcm, SampleRate);
    }
}
