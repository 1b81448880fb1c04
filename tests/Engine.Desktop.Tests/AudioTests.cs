using Engine.Audio;

namespace Engine.Desktop.Tests;

/// <summary>Sound through the real audio path: OpenAL's wave-out driver writes the mix to a file.</summary>
[Collection(OffscreenCollection.Name)]
public class AudioTests(OffscreenFixture fx)
{
    [SkippableFact]
    public void APlayedClip_ReachesTheMix()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var clip = AudioClip.Tone("beep", 440f, 0.5f, volume: 0.8f);
        var source = new GameObject(fx.Engine, "speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Contains(fx.Engine.Audio.History, v => v.Clip == clip);

        // The driver mixes in real time on its own thread; wait (bounded) until the tone shows in the file.
        bool heard = SpinWait.SpinUntil(() => PeakOf(fx.WavePath) > 3000, TimeSpan.FromSeconds(5));
        Skip.If(!File.Exists(fx.WavePath), "the wave-out driver wrote no file (no OpenAL here)");
        Assert.True(heard, $"peak {PeakOf(fx.WavePath)} in the mix");
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    private static int PeakOf(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[stream.Length];
            int read = stream.Read(bytes, 0, bytes.Length);
            int peak = 0;
            for (int i = 44; i + 1 < read; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            return peak;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
