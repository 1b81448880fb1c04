using System.Globalization;

namespace ContentBuilder;

/// <summary>One note of a voice: when it starts and how long it lasts, in beats, and its pitches (a chord has several).</summary>
public sealed record ToneNote(float Start, float Beats, float[] Frequencies);

/// <summary>Reads a voice's note line ("C5/0.5 E5 r/0.5 C4+E4+G4/2 | 440/0.25 x/0.125").</summary>
public static class ToneScore
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>The notes of the line, rests left out, or null and what is wrong with the first bad token.</summary>
    public static List<ToneNote>? Parse(string line, float maxFrequency, out float length, out string problem)
    {
        var notes = new List<ToneNote>();
        length = 0f;
        problem = "";
        foreach (var token in line.Split((char[])[' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var slash = token.IndexOf('/');
            var pitch = slash < 0 ? token : token[..slash];
            float beats = 1f;
            if (slash >= 0 && !(float.TryParse(token[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) && beats > 0f && beats <= 1000f))
            {
                problem = $"note \"{token}\": the length after '/' must be a number of beats above 0";
                return null;
            }
            if (pitch != "r")
            {
                var parts = pitch.Split('+');
                var frequencies = new float[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    if (Frequency(parts[i]) is not { } f || f > maxFrequency)
                    {
                        problem = $"note \"{token}\": \"{parts[i]}\" is not a note name (C4, F#5, Bb3), a frequency up to {maxFrequency} Hz, \"x\" or \"r\"";
                        return null;
                    }
                    frequencies[i] = f;
                }
                notes.Add(new ToneNote(length, beats, frequencies));
            }
            length += beats;
        }
        if (notes.Count == 0) problem = "a voice needs \"notes\", e.g. \"C5/0.5 E5/0.5 G5\"";
        return problem.Length == 0 ? notes : null;
    }

    /// <summary>The frequency of a note name or a number of Hz; "x" (a noise hit) is 0.</summary>
    public static float? Frequency(string pitch)
    {
        if (pitch == "x") return 0f;
        if (float.TryParse(pitch, NumberStyles.Float, CultureInfo.InvariantCulture, out var hz)) return hz > 0f ? hz : null;
        if (pitch.Length < 2 || pitch[0] is < 'A' or > 'G') return null;
        int semitone = Semitones[pitch[0] - 'A'], at = 1;
        if (pitch[at] == '#') { semitone++; at++; }
        else if (pitch[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(pitch[at..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
            return null;
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
