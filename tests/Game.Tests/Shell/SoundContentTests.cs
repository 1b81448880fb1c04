using Borvex;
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
            var data = music.clips.GetValueOrDefault(name);
            Assert.True(data is { audioClip.Count: > 0 } && data.audioClip.All(c => c is { Length: > 0 }), $"{name} has no clip");
            Assert.Equal(name, data!.name);
        }
        Assert.True(music.musicSource.IsPlaying);
        Assert.Same(music.clips[NameMusic.Background]!.audioClip[0], music.musicSource.Clip);
        var track = _app.H.Engine.Audio.Playing.Single(v => ReferenceEquals(v.Owner, music.musicSource));
        Assert.True(track.Loop);
        Assert.Equal(MusicManager.MusicOnVolume, track.Volume, 3);
    }

    [Fact]
    public void TheTableSurvivesACloneOfTheManager()
    {
        var music = _app.Root.MusicManager;
        var clone = Engine.EngineObject.Instantiate(music);
        Assert.NotSame(music.clips, clone.clips);
        Assert.Equal(music.clips.Keys.Order(), clone.clips.Keys.Order());
        Assert.Same(music.clips[NameMusic.Win]!.audioClip[0], clone.clips[NameMusic.Win]!.audioClip[0]);
    }
}
