/*
 * Checks Level_23 in two ways: by setting its step index and choices by hand and asking for the
 * resulting skin parts, and by playing six turns through the targets' end callbacks. Right holds
 * the winning side per turn and serves as the expected answer in both. In a played game, a turn
 * opens the target group, a pick closes it, and time must pass before the next turn opens. The
 * full run also listens to a static event, which it has to release afterwards.
 */
using Borvex;
using Game.Tests.Gameplay;

namespace Game.Tests.Levels;

/// <summary>The left-or-right dress-up on its shipped bundle: the looks by turn, the steps, the two endings.</summary>
public class Level23Tests : PlayFixture
{
    public Level23Tests() => UseProfile.CanShowRate = false;

    /// <summary>
    /// Entry i is the winning side for turn i, 0 or 1. The same number indexes the two targets and
    /// the pair of skins offered that turn.
    /// </summary>
    private static readonly int[] Right = [1, 0, 0, 1, 1, 0];

    private Level_23 Start()
    {
        var level = (Level_23)LevelFromBundle("Level_23");
        PlayLevel(level);
        return level;
    }

    /// <summary>
    /// The side doubles as the target's index, so only entries 0 and 1 are used.
    /// </summary>
    private static void Pick(Level_23 level, int side) => level.BaseItemTargetInfos![side].BaseItemTarget!.CallbackEnd!.Invoke();

    /// <summary>
    /// The rows sit on both sides of each switch: the base face is there at 1 pick and gone at 2,
    /// the base outfit is there at 3 and gone at 4.
    /// </summary>
    public static TheoryData<int, bool, bool> Looks => new()
    {
        // picks made → base face in the look, base outfit in the look
        { 0, true, true }, { 1, true, true }, { 2, false, true }, { 3, false, true }, { 4, false, false }, { 5, false, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheShopLook_KeepsTheBaseFaceUntilTheSecondPick_AndTheBaseOutfitUntilTheFourth(int picks, bool face, bool outfit)
    {
        var level = Start();
        // The state is written directly, so the look for any number of picks can be checked
        // without playing the turns.
        level.indexStepCurrent = picks;
        level.skinChooseArray = [1, 0, 0, 1, 1, 0];
        var parts = level.GirlRoom1Parts();

        Assert.Equal((face, outfit), (parts.Contains(Level_23.BaseFace), parts.Contains(Level_23.BaseOutfit)));
        Assert.Equal(Level_23.BaseBody, parts[0]);
        // The chosen skins come last, in turn order. With 2 picks the final two parts are skins[1]
        // of turn 0 and skins[0] of turn 1; with 0 picks both sequences are empty.
        Assert.Equal(Enumerable.Range(0, picks).Select(i => level._girlRoom1Skins[i].skins[Right[i]]), parts.Skip(parts.Count - picks));
    }

    [Fact]
    public void TheSixthPick_KeepsTheShopLook_AndTheCoupleLeavesOutTheSecondPick()
    {
        var level = Start();
        level.skinChooseArray = [1, 0, 0, 1, 1, 0];
        level.indexStepCurrent = 5;
        level.SetGirlRoom1Skin();
        // Keeps the skin object itself, since the later check is by reference: a rebuilt skin with
        // equal parts would fail it.
        var five = level.girlAnim!.Skeleton.Skin;
        level.indexStepCurrent = 6;
        level.SetGirlRoom1Skin();

        Assert.Same(five, level.girlAnim.Skeleton.Skin);
        // Six picks give five parts, because the pick at index 1 is missing from the couple's
        // look.
        Assert.Equal(["Top/yellow", "Bag/basket", "Dress/sundress", "Shoes/sneakers", "Item/kite"], level.GirlRoom2Parts());
    }

    /// <summary>
    /// The value -1 matches no turn, so that run picks right throughout; 0 and 5 put the single
    /// mistake in the first and the last turn.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void SixPicks_CountSixSteps_AndOnlyAllRightWins(int wrongTurn, bool won)
    {
        var level = Start();
        int steps = 0;
        // The event is static, so the handler is removed in the finally block; otherwise a failed
        // assertion would leave it counting during later tests.
        EventManager.CompleteStepLevel += Count;
        void Count() => steps++;
        try
        {
            Assert.Equal("s_hint_23_1", level.GetHintKeyLocalize());
            RunFor(4f);
            for (int turn = 0; turn < 6; turn++)
            {
                Assert.True(level.itemTargetGroup!.ActiveSelf, $"turn {turn + 1} waits for its pick");
                // 1 - side swaps 0 and 1, which turns the right pick into the wrong one.
                Pick(level, turn == wrongTurn ? 1 - Right[turn] : Right[turn]);
                Assert.False(level.itemTargetGroup.ActiveSelf);
                RunFor(4f);
            }
            // After the sixth pick no turn is left to hint at, so the key is empty.
            Assert.Equal("", level.GetHintKeyLocalize());
            Assert.Equal(6, steps);
            Assert.True(level.room2!.ActiveSelf && !level.room1!.ActiveSelf);
            Assert.Equal(won ? "win" : "lose", level.coupleAnim!.CurrentAnimationName());
            RunFor(5f);
            Assert.False(Play.isPlayingGame);
            Assert.Equal(won, WinPopup.Instance != null);
        }
        finally { EventManager.CompleteStepLevel -= Count; }
    }
}
