using System.Text.Json;
using Engine.Audio;
using Engine.Content;

namespace ContentBuilder;

/// <summary>One tone description: notes played one after another (frequency 0 is a rest).</summary>
public sealed record ToneDescription(List<ToneNote> Notes, float Volume = 0.4f);

public sealed record ToneNote(float Frequency, float Seconds);

/// <summary>
/// The game's sounds are generated: every "Tones/&lt;id&gt;.tone.json" of the staged content becomes
/// "Audio/&lt;id&gt;.wav" beside it, and the descriptions leave the staged copy.
/// </summary>
public static class ToneStep
{
    public const string Folder = "Tones";
    public const string Extension = ".tone.json";
    public const int SampleRate = 22050;
    private const float LongestSeconds = 60f;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static void Run(string stagedDir, List<string> errors, string? authorDir = null)
    {
        var folder = Path.Combine(stagedDir, Folder);
        if (!Directory.Exists(folder)) return;
        var audio = Path.Combine(stagedDir, "Audio");
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var shown = authorDir == null ? file : Path.Combine(authorDir, Folder, Path.GetFileName(file));
            var name = Path.GetFileName(file);
            if (!name.EndsWith(Extension, StringComparison.Ordinal))
            {
                errors.Add($"{shown}: a {Folder} folder holds only *{Extension} descriptions");
                continue;
            }
            var id = name[..^Extension.Length];
            if (!ResourceIds.IsValidId(id))
            {
                errors.Add($"{shown}: bad resource id '{id}': only letters, digits, '_' and '-'");
                continue;
            }
            var clip = Make(id, File.ReadAllText(file), out var problem);
            if (clip == null)
            {
                errors.Add($"{shown}: {problem}");
                continue;
            }
            Directory.CreateDirectory(audio);
            File.WriteAllBytes(Path.Combine(audio, id + ".wav"), clip.ToWav());
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The clip a description makes, or null and what is wrong with it.</summary>
    public static AudioClip? Make(string id, string json, out string problem)
    {
        ToneDescription? description;
        try
        {
            description = JsonSerializer.Deserialize<ToneDescription>(json, Json);
        }
        catch (JsonException e)
        {
            problem = $"not a tone description: {e.Message}";
            return null;
        }
        problem = description switch
        {
            null or { Notes: null or { Count: 0 } } => "a tone description needs \"notes\": [{\"frequency\": Hz, \"seconds\": s}, ...]",
            { Volume: <= 0f or > 1f } => "\"volume\" must be above 0 and at most 1",
            _ when description.Notes.Any(n => n is null || !(n.Seconds > 0f) || !(n.Frequency >= 0f) || n.Frequency > SampleRate / 2f)
                => $"every note needs \"seconds\" above 0 and a \"frequency\" from 0 (a rest) to {SampleRate / 2} Hz",
            _ when description.Notes.Sum(n => n.Seconds) > LongestSeconds => $"a sound lasts at most {LongestSeconds} s",
            _ => "",
        };
        if (problem.Length > 0) return null;
        var parts = description!.Notes!.Select(n => AudioClip.Tone(id, n.Frequency, n.Seconds, description.Volume, SampleRate)).ToList();
        return AudioClip.Concat(id, parts);
    }
}
