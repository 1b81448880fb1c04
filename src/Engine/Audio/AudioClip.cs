/*
 * Holds uncompressed sound for playback, makes it from a formula or from other clips, and converts
 * it to and from WAV bytes. Every way of making a clip ends in the constructor, which checks the
 * format, so a clip has a positive sample rate and one or two channels. The sample array is kept
 * as passed in, not copied, so a later write to it changes the clip. The WAV writer and reader
 * mirror each other: what one writes, the other reads back with equal samples, rate and channels.
 */
namespace Engine.Audio;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2) throw new ArgumentException("Unsupported sample format");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// Seconds of play: 44100 samples at 22050 Hz in stereo last 1 s, since each moment takes one
    /// sample per channel. The audio system ends an unpaused, non-looping voice by this value.
    /// </summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>A sine tone with a short fade in and out (the game's generated sounds).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = 22050)
    {
        int count = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new short[count];
        // The fade takes 10 ms or a quarter of the clip, whichever is shorter: one second at 22050
        // Hz gives min(5512, 220) = 220 samples. Below four samples it is 0, which the envelope
        // must test before dividing.
        int fade = Math.Min(count / 4, sampleRate / 100);
        for (int i = 0; i < count; i++)
        {
            // Distance to the nearer end over the fade length, capped at 1, so the first and last
            // samples are silent and the tone does not click.
            float envelope = fade == 0 ? 1f : MathF.Min(1f, MathF.Min(i, count - 1 - i) / (float)fade);
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * frequency * i / sampleRate) * volume * envelope * short.MaxValue);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Clips one after another, in the first one's format (a melody of tones).</summary>
    public static AudioClip Concat(string name, IReadOnlyList<AudioClip> parts)
    {
        if (parts.Count == 0) throw new ArgumentException("A clip needs at least one part", nameof(parts));
        var first = parts[0];
        if (parts.Any(p => p.SampleRate != first.SampleRate || p.Channels != first.Channels))
            throw new ArgumentException("Every part needs the same sample rate and channels", nameof(parts));
        return new AudioClip(name, parts.SelectMany(p => p.Samples).ToArray(), first.SampleRate, first.Channels);
    }

    /// <summary>The clip as a 16-bit PCM WAV file, the form <see cref="FromWav"/> reads.</summary>
    public byte[] ToWav()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        int dataSize = Samples.Length * 2;
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36. With 1000 samples it is 2036, in a file of 2044 bytes.
        writer.Write(36 + dataSize);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)Channels);
        writer.Write(SampleRate);
        writer.Write(SampleRate * Channels * 2);
        writer.Write((short)(Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataSize);
        foreach (var sample in Samples) writer.Write(sample);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads a 16-bit PCM WAV file; null for anything else or damaged data.</summary>
    public static AudioClip? FromWav(string name, byte[] data)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(data));
            if (new string(reader.ReadChars(4)) != "RIFF") return null;
            reader.ReadInt32();
            if (new string(reader.ReadChars(4)) != "WAVE") return null;
            int channels = 0, rate = 0, bits = 0;
            while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
            {
                string id = new(reader.ReadChars(4));
                int size = reader.ReadInt32();
                if (id == "fmt ")
                {
                    int format = reader.ReadInt16();
                    channels = reader.ReadInt16();
                    rate = reader.ReadInt32();
                    reader.ReadInt32();
                    reader.ReadInt16();
                    bits = reader.ReadInt16();
                    // The fields above took 16 bytes; this skips any extension, such as 2 bytes
                    // when size is 18.
                    reader.BaseStream.Seek(size - 16, SeekOrigin.Current);
                    if (format != 1 || bits != 16) return null;
                }
                else if (id == "data")
                {
                    // Zero channels means that no fmt chunk came before the samples. The size must
                    // fit the bytes left, as it sets the array length and the slice below.
                    if (channels == 0 || size < 0 || size > reader.BaseStream.Length - reader.BaseStream.Position) return null;
                    var samples = new short[size / 2];
                    var bytes = data.AsSpan((int)reader.BaseStream.Position, samples.Length * 2);
                    if (BitConverter.IsLittleEndian) bytes.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                    else for (int i = 0; i < samples.Length; i++) samples[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]);
                    // A rate or channel count that the constructor refuses throws
                    // ArgumentException, which the catch turns into null.
                    return new AudioClip(name, samples, rate, channels);
                }
                else reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IOException)
        {
            return null;
        }
    }
}
