/*
 * Plays Level_7 from its shipped bundle by firing the end callbacks of its answer targets six
 * times in a row, then checks the ending reached and what the skeletons wear. Start loads the
 * level and lets it run for three seconds, and Answer gives one reply and waits. Shown and Of are
 * compared to tell which skin a visible piece came from. The same two targets serve each step, so
 * the order of the answers decides the outcome.
 */
using Borvex;
using Engine.Animation;
using Game.Tests.Gameplay;

namespace Game.Tests.Levels;

/// <summary>The six-answer dress-up with three endings, on its shipped bundle.</summary>
public class Level7Tests : PlayFixture
{
    public Level7Tests() => UseProfile.CanShowRate = false;

    private static readonly int[] Key = [1, 0, 0, 0, 1, 0];

    private Level_7 Start()
    {
        var level = (Level_7)LevelFromBundle("Level_7");
        PlayLevel(level);
        RunFor(3f);
        return level;
    }

    private void Answer(Level_7 level, int side)
    {
        level.BaseItemTargetInfos![side].BaseItemTarget!.CallbackEnd!.Invoke();
        RunFor(3.5f);
    }

    private static Attachment? Shown(SkeletonRenderer s, string slot) => s.FindSlot(slot)!.Attachment;

    /// <summary>
    /// The slot's setup attachment name is the key into the skin, so this works for slots whose
    /// skins reuse that one name.
    /// </summary>
    private static Attachment? Of(SkeletonRenderer s, string skin, string slot) =>
        s.SkeletonData!.FindSkin(skin)!.GetAttachment(s.SkeletonData.FindSlot(slot)!.Index, s.FindSlot(slot)!.Data.AttachmentName!);

    [Theory]
    [InlineData(-1, Level_7.EndingType.HP)]
    [InlineData(1, Level_7.EndingType.BE1)]
    [InlineData(5, Level_7.EndingType.BE2)]
    public void SixAnswers_PickTheEnding(int wrongStep, Level_7.EndingType ending)
    {
        var level = Start();
        // A wrongStep of -1 matches no step, so all six answers follow Key; with 1, the second
        // answer becomes 1 - 0 = 1 and the others stay right.
        for (int step = 0; step < 6; step++) Answer(level, step == wrongStep ? 1 - Key[step] : Key[step]);

        Assert.Equal(ending, level._EndingType);
        Assert.Equal(ending == Level_7.EndingType.BE2, level.Anim_NamRoom2!.GameObject.ActiveSelf);
        Assert.False(level.Anim_NuRoom1!.GameObject.ActiveSelf);
        RunFor(4f);
        Assert.False(Play.isPlayingGame);
        Assert.Equal(ending == Level_7.EndingType.HP, WinPopup.Instance != null);
    }

    [Fact]
    public void OneOutfitAtATime_ShoesAndItemOnlyInThePark_AndTheHintFreezesAfterAWrongAnswer()
    {
        var level = Start();
        var girl = level.Anim_NuRoom1!;
        Assert.Equal("s_hint_7_1", level.GetHintKeyLocalize());
        Answer(level, 1);
        Assert.Equal("s_hint_7_2", level.GetHintKeyLocalize());
        Answer(level, 1); // wrong: the gown; the hint moves on with this answer and then stops
        Assert.Equal("s_hint_7_3", level.GetHintKeyLocalize());
        Assert.Equal(["Face/face1", "Outfit/outfit", "Hair/hair1", "Outfit/outfit1"], level.SkinNameCurrentList);
        Assert.Same(Of(girl, "Outfit/outfit1", "dress"), Shown(girl, "dress"));

        Answer(level, 0);
        Assert.Equal("s_hint_7_3", level.GetHintKeyLocalize());
        Answer(level, 0);
        // Captured after four answers and compared after the sixth, since the last two must change
        // the park skeleton and leave this one alone.
        var shoes = Shown(girl, "shoe_l");
        Answer(level, 1);
        Answer(level, 0);
        Assert.Same(shoes, Shown(girl, "shoe_l"));
        Assert.Null(Shown(girl, "item"));

        var park = level.Anim_NuRoom2!;
        Assert.Same(Of(park, "Shoes2", "shoe_l"), Shown(park, "shoe_l"));
        Assert.Same(Of(park, "Item1", "item"), Shown(park, "item"));
    }
}
