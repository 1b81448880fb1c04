/*
 * Checks the sound table of the booted app together with the wave files in the build output. One
 * test walks the table by list name, one measures every file with the content builder's own
 * ClipAnalysis, reached through the assembly alias, and one clones the manager. Looping tracks and
 * one-shot sounds follow different rules at their ends, so the files are sorted by the lists that
 * use them.
 */
extern alias builder;
using Borvex;
using builder::ContentBuilder;
using Engine.Audio;

namespace Game.Tests.Shell;

/// <summary>The sounds as the app ships them: the clip table in "InitScene" and the generated tones.</summary>
public sealed class SoundContentTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void EveryNamedList_HasAClip_AndTheHomeTrackLoopsAtTheMusicVolume()
    {
        var music = _app.Root.MusicManager;
        foreach (var name in Enum.GetValues<NameMusic>().Where(n => n != NameMusic.None))
        {
            // A missing key gives null, which fails the pattern below with a message naming the
            // list, where an indexer would throw.
            var data = music.clips.GetValueOrDefault(name);
            Assert.True(data is { audioClip.Count: > 0 } && data.audioClip.All(c => c is { Length: > 0 }), $"{name} has no clip");
            Assert.Equal(name, data!.name);
        }
        Assert.True(music.musicSource.IsPlaying);
        Assert.Same(music.clips[NameMusic.Background]!.audioClip[0], music.musicSource.Clip);
        // Single also proves that the music source has exactly one voice playing.
        var track = _app.H.Engine.Audio.Playing.Single(v => ReferenceEquals(v.Owner, music.musicSource));
        Assert.True(track.Loop);
        Assert.Equal(MusicManager.MusicOnVolume, track.Volume, 3);
    }

    [Fact]
    public void EveryBakedClip_PeaksBelowFullScale_WithoutOffset_AndMeetsSilenceOrItsOwnStart()
    {
        var music = _app.Root.MusicManager;
        // The clips of these three lists are judged as loops; every other file is judged as a
        // one-shot.
        var tracks = new[] { NameMusic.Background, NameMusic.BMG_HLW, NameMusic.BMG_HLW_Popup }
            .SelectMany(n => music.clips[n]!.audioClip).Select(c => c.Name).ToHashSet();
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Audio"), "*.wav");
        // Without this check an empty folder would pass, since the loop would have nothing to
        // measure.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var clip = AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
            Assert.True(clip != null, file);
            var a = ClipAnalysis.Of(clip);
            Assert.True(a.Peak < 1f, $"{clip.Name} peaks at {a.Peak}");
            Assert.True(Math.Abs(a.Dc) < 0.002f, $"{clip.Name} is offset by {a.Dc}");
            // A loop may jump at its seam by twice the change found nearby plus 0.002, so a
            // neighbourhood of 0.01 allows 0.022. A one-shot must start below 0.1 and end below
            // 0.002.
            if (tracks.Contains(clip.Name))
                Assert.True(a.SeamJump <= a.SeamNeighbourhood * 2f + 0.002f, $"{clip.Name} clicks where it loops ({a.SeamJump})");
            else
                Assert.True(a.StartLevel < 0.1f && a.EndLevel < 0.002f, $"{clip.Name} clicks at an end ({a.StartLevel}, {a.EndLevel})");
        }
        // Each clip in the table needs a file of its name. The reverse is not required: an unused
        // file passes.
        Assert.All(music.clips.Values.SelectMany(d => d!.audioClip), c => Assert.Contains(files, f => Path.GetFileNameWithoutExtension(f) == c.Name));
    }

    [Fact]
    public void TheTableSurvivesACloneOfTheManager()
    {
        var music = _app.Root.MusicManager;
        var clone = Engine.EngineObject.Instantiate(music);
        // The clone gets a dictionary of its own but shares the clip objects. Keys are sorted
        // because dictionary order is not guaranteed.
        Assert.NotSame(music.clips, clone.clips);
        Assert.Equal(music.clips.Keys.Order(), clone.clips.Keys.Order());
        Assert.Same(music.clips[NameMusic.Win]!.audioClip[0], clone.clips[NameMusic.Win]!.audioClip[0]);
    }
}
