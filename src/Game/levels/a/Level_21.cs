using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// The old-house level: a mother and a boy open with two bubbles, then the player turns grandma's house back into
/// the one she remembers, one target at a time (door, sofa, floor, wall, ceiling light, wardrobe, clothes, a tree
/// for the recycle bin, and the girl's cup, clothes and face). The door ends it: with the ten counted changes made
/// first the level is won; otherwise the girl's face falls and it is lost. The neighbours gloat or sulk.
/// </summary>
public class Level_21 : BaseLevel, IContentRules
{
    public const string CombinedSkin = "character-base";
    public const string LosingFace = "Face/face3";
    public const int DoorId = 11;
    public const int OpenWardrobeId = 9;
    /// <summary>The targets that count toward the win (all but the wardrobe's opening and the door).</summary>
    public static readonly int[] CountedIds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 10];

    public GameObject? oldDoor, newDoor;
    public GameObject? oldSofa, newSofa;
    public GameObject? ochnaTree, recycleBin;
    public GameObject? oldFloor, newFloor;
    public GameObject? oldWall, newWall;
    public GameObject? oldCeilingLight, newCeilingLight;
    public GameObject? oldWardrobe, newWardrobe;
    public GameObject? oldClosedWardrobe, newClosedWardrobe;
    public GameObject? oldClothes, newClothes;
    public GameObject? breakDoor;
    /// <summary>Takes every touch of the level while enabled.</summary>
    public BoxCollider2D? blockRay;
    public GameObject? momBeginSpeech, boybeginSpeech;
    public GameObject? endSpeech;
    public WorldText? endText;
    public string winKeyLocalize = "";
    public string loseKeyLocalize = "";
    public SkeletonAnimation? girlAnim, womanAnim, manAnim;
    [NonSerialized] public int activeCount;
    public int activeCountMax = 10;
    [NonSerialized] public bool fixedBody, fixedFace, fixedCup;

    private static GameplayController? Play => GameplayController.Instance;

    public bool IsWon => activeCount >= activeCountMax;

    public IEnumerable<ContentRule> ContentRules()
    {
        var records = BaseItemTargetInfos ?? [];
        yield return ContentRule.CountAtLeast(nameof(BaseItemTargetInfos), records.Length, DoorId + 1, "the level acts on the records 0 to 11 by id");
        // A counted target that kept its colliders could be completed twice and count twice.
        foreach (int id in CountedIds)
            if (id < records.Length) yield return ContentRule.CompletesOnce($"{nameof(BaseItemTargetInfos)}[{id}]", records[id].BaseItemTarget);
        yield return ContentRule.EnglishText(nameof(winKeyLocalize), winKeyLocalize);
        yield return ContentRule.EnglishText(nameof(loseKeyLocalize), loseKeyLocalize);
    }

    public override void InitLevel()
    {
        base.InitLevel();
        SetGirlSkin();
        StartRoutine(Opening());
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            activeCount++;
            OwnAction(id);
        };
    }

    private void OwnAction(int id)
    {
        switch (id)
        {
            case 0: fixedCup = true; SetGirlSkin(); break;
            case 1: fixedBody = true; SetGirlSkin(); break;
            case 2: Swap(oldSofa, newSofa); break;
            case 3: Swap(recycleBin, ochnaTree); break;
            case 4: Swap(oldFloor, newFloor); break;
            case 5: Swap(oldWall, newWall); break;
            case 6: fixedFace = true; SetGirlSkin(); break;
            case 7: Swap(oldCeilingLight, newCeilingLight); break;
            case 8: Swap(oldWardrobe, newWardrobe); break;
            case OpenWardrobeId:
                activeCount--;
                newClosedWardrobe?.SetActive(false);
                oldClosedWardrobe?.SetActive(false);
                newClothes?.SetActive(true);
                break;
            case 10: Swap(oldClothes, newClothes); break;
            case DoorId:
                activeCount--;
                Swap(oldDoor, newDoor);
                EndGame();
                break;
        }
    }

    private static void Swap(GameObject? shown, GameObject? hidden)
    {
        shown?.SetActive(true);
        hidden?.SetActive(false);
    }

    /// <summary>The girl's look from her three parts, "2" for each part already fixed.</summary>
    public void SetGirlSkin() => girlAnim?.SetCombinedSkin(CombinedSkin, GirlParts(fixedFace ? "Face/face2" : "Face/face1"));

    private string[] GirlParts(string face) => ["Body/body" + (fixedBody ? 2 : 1), face, "Cup/cup" + (fixedCup ? 2 : 1)];

    /// <summary>The two opening bubbles, in game time; the routine ends with the level's object.</summary>
    private IEnumerator Opening()
    {
        if (blockRay != null) blockRay.Enabled = false;
        momBeginSpeech?.SetActive(true);
        yield return new WaitForSeconds(3f);
        momBeginSpeech?.SetActive(false);
        boybeginSpeech?.SetActive(true);
        yield return new WaitForSeconds(2f);
        boybeginSpeech?.SetActive(false);
    }

    public void EndGame()
    {
        if (Play != null) Play.isCountDown = false;
        if (blockRay != null) blockRay.Enabled = true;
        breakDoor?.SetActive(false);
        bool won = IsWon;
        string key = won ? winKeyLocalize : loseKeyLocalize;
        if (endText != null) endText.Text = LocalizedTexts.GetText(key);
        PlayVoice(key);
        womanAnim?.PlayAnimation(won ? "lose" : "win", true);
        manAnim?.PlayAnimation(won ? "lose" : "win", true);
        // Her fixed parts stay fixed; only the face falls.
        if (!won) girlAnim?.SetCombinedSkin(CombinedSkin, GirlParts(LosingFace));
        StartRoutine(Closing(won));
    }

    private IEnumerator Closing(bool won)
    {
        yield return new WaitForSeconds(0.5f);
        endSpeech?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        if (won) OnWin(1.5f);
        else Play?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);
    }
}

/// <summary>Plays the voice of its label's key each time its object is shown (a level's own speech bubble).</summary>
public class PlayVoice : Behaviour
{
    public BaseLevel? _baseLevel;
    public Localize? uiLocalize;

    protected override void OnEnable()
    {
        if (_baseLevel != null && uiLocalize != null && uiLocalize.key.Length > 0) _baseLevel.PlayVoice(uiLocalize.key);
    }
}
