/*
 * Drives Level_21 without touches: Start loads and plays a fresh level, Complete fires a target's
 * end callback, and RunFor from the base fixture moves game time on so that delayed steps can
 * happen. The tests then read the level's public fields and the static Play and WinPopup state.
 * Completing DoorId judges the changes made so far, so a test has to complete its other targets
 * first. Part and Wav supply the expected skin attachments and a tiny sound clip.
 */
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Tests.Gameplay;

namespace Game.Tests.Levels;

/// <summary>The old-house level on its shipped bundle: what counts, how the door ends it, the girl's looks, the voiced bubbles.</summary>
public class Level21Tests : PlayFixture
{
    /// <summary>
    /// The flag is static and outlives a test, so it is set again for each case; xUnit builds a new
    /// instance of the class per case.
    /// </summary>
    public Level21Tests() => UseProfile.CanShowRate = false;

    private Level_21 Start()
    {
        var level = (Level_21)LevelFromBundle("Level_21");
        PlayLevel(level);
        return level;
    }

    /// <summary>
    /// Invokes the callback directly, with no tap or drag played, so a test can finish targets in
    /// whatever order it needs. The id is the index into BaseItemTargetInfos.
    /// </summary>
    private static void Complete(Level_21 level, int id) => level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    /// <summary>
    /// Looks up what the named skin holds for the slot, using the slot's setup attachment name as
    /// the key. The result is null when the skin does not exist or has no such entry, while an
    /// unknown slot throws.
    /// </summary>
    private static Attachment? Part(SkeletonRenderer girl, string skin, string slot)
    {
        var data = girl.SkeletonData!;
        return data.FindSkin(skin)?.GetAttachment(data.FindSlot(slot)!.Index, girl.FindSlot(slot)!.Data.AttachmentName!);
    }

    /// <summary>
    /// Ids 0 to 10 are eleven completions, but the wardrobe's opening adds nothing, which leaves
    /// exactly the ten needed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, false)] // the wardrobe's opening does not count: nine changes
    [InlineData(new int[0], false)]
    public void TheDoorEndsIt_WonOnlyAfterTheTenCountedChanges(int[] first, bool won)
    {
        var level = Start();
        RunFor(5.2f);
        foreach (int id in first) Complete(level, id);
        Complete(level, Level_21.DoorId);

        Assert.True(level.blockRay!.Enabled, "every touch is taken once the door opened");
        // The neighbours' animations run opposite to the player's result: they play "lose" when
        // the player wins.
        string neighbours = won ? "lose" : "win";
        Assert.Equal((neighbours, neighbours), (level.womanAnim!.CurrentAnimationName(), level.manAnim!.CurrentAnimationName()));
        // The ending comes in two stages: the speech is up 2.1 s after the door, and the game is
        // over by 4.6 s.
        RunFor(2.1f);
        Assert.True(level.endSpeech!.ActiveSelf);
        Assert.Equal(won ? "Grandma: It's just as I left it!" : "Grandma: What have you done to my house?", level.endText!.Text);
        RunFor(2.5f);
        Assert.False(Play.isPlayingGame);
        Assert.Equal(won, WinPopup.Instance != null);
    }

    [Fact]
    public void TheLosingFace_KeepsThePartsAlreadyFixed()
    {
        var level = Start();
        var girl = level.girlAnim!;
        // Assert.Same compares references, so this pins the starting face before anything changes
        // it.
        Assert.Same(Part(girl, "Face/face1", "face_paint"), girl.FindSlot("face_paint")!.Attachment);
        Complete(level, 0);
        Complete(level, 1);
        // Only two changes are done by now, so the door loses and the losing face is applied over
        // a half-finished look.
        Complete(level, Level_21.DoorId);

        Assert.Equal(Level_21.CombinedSkin, girl.Skeleton.Skin!.Name);
        Assert.Same(Part(girl, "Cup/cup2", "cup"), girl.FindSlot("cup")!.Attachment);
        Assert.Same(Part(girl, "Body/body2", "apron"), girl.FindSlot("apron")!.Attachment);
        Assert.Same(Part(girl, Level_21.LosingFace, "face_paint"), girl.FindSlot("face_paint")!.Attachment);
    }

    [Fact]
    public void TheOldClothes_WaitInTheClosetUntilItOpens()
    {
        var level = Start();
        Assert.False(level.newClothes!.ActiveInHierarchy, "target 10 cannot be reached before the closet opens");
        Complete(level, Level_21.OpenWardrobeId);
        // The count stays 0 here because opening the wardrobe only reveals target 10; taking the
        // clothes then makes it 1.
        Assert.Equal((true, false, 0), (level.newClothes.ActiveSelf, level.newClosedWardrobe!.ActiveSelf, level.activeCount));
        Complete(level, 10);
        Assert.Equal((true, false, 1), (level.oldClothes!.ActiveSelf, level.newClothes.ActiveSelf, level.activeCount));
    }

    [Fact]
    public void ABubbleWithPlayVoice_PlaysItsVoiceEachTimeItShows()
    {
        var level = Start();
        GameData.OnVoice = true;
        var clip = AudioClip.FromWav("s_dialog_21_1", Wav())!;
        level._audioClipsEn.Add(clip);
        int Plays() => H.Engine.Audio.History.Count(v => v.Clip == clip);
        // The history may already hold plays, so only the difference from this number is checked.
        int before = Plays();

        // The bubble is switched off first so that the next SetActive(true) is a real change from
        // hidden to shown. Two such changes must give two plays.
        level.momBeginSpeech!.SetActive(false);
        level.momBeginSpeech.SetActive(true);
        level.momBeginSpeech.SetActive(false);
        level.momBeginSpeech.SetActive(true);

        Assert.Equal(2, Plays() - before);
    }

    /// <summary>A short silent 16-bit mono WAV.</summary>
    private static byte[] Wav()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // 441 samples at 44100 Hz last 10 ms and take 882 bytes, so the RIFF size field is 36 +
        // 882 = 918.
        const int samples = 441;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        // The field widths matter: the casts to short write two bytes where a plain int would
        // write four and shift the header. The byte rate is 44100 samples times 2 bytes = 88200.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return stream.ToArray();
    }
}
