/*
 * Walks the player through a fixed series of two-way choices and keeps each one for a final scene.
 * InitLevel shows the first wish and then reveals the targets; a target's end callback leads to
 * Answer, which stores the choice and plays the girl's animation, and AfterChoose judges it when
 * that animation completes. From there either a delayed call opens the next step or ShowRoom2
 * plays the ending. IndexCurrent, SkinChooseArray and _EndingType carry the state between these
 * callbacks, and the target group stays hidden between an answer and the next step, so that one
 * step takes one answer.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>The side of a left-or-right answer.</summary>
public enum LeftOrRightType { Left = 0, Right = 1 }

/// <summary>What a left-or-right answer dresses.</summary>
public enum LeftOrRightItemType { Hair = 0, Outfit = 1, Decore = 2, Fade = 3, Shoe = 4, Accessory = 5 }

/// <summary>
/// A left-or-right dress-up in two rooms: the boy shows, phase by phase, what he wants; the player dresses the girl
/// by six left-or-right answers (hair, outfit, decoration, face, shoes, item) against a fixed key. Then room 2 shows
/// her in all six and plays the ending: the good one wins; a wrong answer anywhere loses with one of two lines.
/// </summary>
public class Level_7 : BaseLevel, IHintContent, IContentRules
{
    /// <summary>
    /// HP stands unless an answer is wrong; BE1 marks a wrong answer before the last step, BE2 a
    /// wrong last one.
    /// </summary>
    public enum EndingType { HP = 0, BE1 = 1, BE2 = 2 }

    /// <summary>
    /// The values are step numbers: SetHintKeyLocalize casts a step straight to this type, so the
    /// order must follow the steps.
    /// </summary>
    public enum Test { Hair = 0, Outfit = 1, Decor = 2, Face = 3, Shoes = 4, Item = 5 }

    public const string CombinedSkin = "character-base";
    public const float NextPhaseSeconds = 1.3f;

    public SpriteRenderer? BGSpriteRenderer;
    public Sprite? Room2Sprite;
    public SkeletonAnimation? Anim_NamRoom1, Anim_NuRoom1, Anim_NamRoom2, Anim_NuRoom2, Anim_MainRoom2;
    public GameObject? ObjectGhe;
    public GameObject? ItemTargetGroup;
    public string KeyLocalize_Fail_1 = "";
    public string KeyLocalize_Fail_2 = "";
    public string SkinAnim_NuRoom1_Body = "Body/Body";
    public string SkinAnim_NuRoom1_FaceDefault = "Face/face1";
    /// <summary>
    /// Index 0 is the rest skin, and step n uses entry n + 1: step 0 shows "phase1", step 5
    /// "phase6".
    /// </summary>
    public string[] Skin_Anim_NamRoom1 = ["default", "phase1", "phase2", "phase3", "phase4", "phase5", "phase6"];
    /// <summary>
    /// Covers steps 0 to 3 only; AfterChoose looks nothing up here for shoes and item, which do not
    /// change the room-1 girl.
    /// </summary>
    [NonSerialized] public Dictionary<(LeftOrRightItemType, LeftOrRightType), string> SkinLeftOrRightDict = new()
    {
        [(LeftOrRightItemType.Hair, LeftOrRightType.Left)] = "Hair/hair2", [(LeftOrRightItemType.Hair, LeftOrRightType.Right)] = "Hair/hair1",
        [(LeftOrRightItemType.Outfit, LeftOrRightType.Left)] = "Outfit/outfit2", [(LeftOrRightItemType.Outfit, LeftOrRightType.Right)] = "Outfit/outfit1",
        [(LeftOrRightItemType.Decore, LeftOrRightType.Left)] = "Decor/decor1", [(LeftOrRightItemType.Decore, LeftOrRightType.Right)] = "Decor/decor2",
        [(LeftOrRightItemType.Fade, LeftOrRightType.Left)] = "Face/face3", [(LeftOrRightItemType.Fade, LeftOrRightType.Right)] = "Face/face2",
    };
    /// <summary>
    /// Keyed by step and answer, 0 left and 1 right. The digit in a name does not follow the side:
    /// left is "Hair2" but "Decor1".
    /// </summary>
    [NonSerialized] public Dictionary<(int Step, int Answer), string> SkinNameGirl2Dict = new()
    {
        [(0, 0)] = "Hair2", [(0, 1)] = "Hair1", [(1, 0)] = "Outfit2", [(1, 1)] = "Outfit1", [(2, 0)] = "Decor1", [(2, 1)] = "Decor2",
        [(3, 0)] = "Face3", [(3, 1)] = "Face2", [(4, 0)] = "Shoes1", [(4, 1)] = "Shoes2", [(5, 0)] = "Item1", [(5, 1)] = "Item2",
    };
    public LeftOrRightType[] CorrectAnswerSteps =
        [LeftOrRightType.Right, LeftOrRightType.Left, LeftOrRightType.Left, LeftOrRightType.Left, LeftOrRightType.Right, LeftOrRightType.Left];
    /// <summary>
    /// The step now being answered, from 0. It rises in AfterChoose, not in Answer, and equals the
    /// number of steps once all are done.
    /// </summary>
    [NonSerialized] public int IndexCurrent;
    [NonSerialized] public List<string> SkinNameCurrentList = new();
    [NonSerialized] public EndingType _EndingType = EndingType.HP;
    [NonSerialized] public int[] SkinChooseArray = [];
    /// <summary>
    /// Only freezes the hint; the ending is chosen by _EndingType.
    /// </summary>
    [NonSerialized] public bool IsFail;
    [NonSerialized] public Dictionary<Test, string> KeyLocalize_HintDict = new()
    {
        [Test.Hair] = "s_hint_7_1", [Test.Outfit] = "s_hint_7_2", [Test.Decor] = "s_hint_7_3",
        [Test.Face] = "s_hint_7_4", [Test.Shoes] = "s_hint_7_5", [Test.Item] = "s_hint_7_6",
    };
    [NonSerialized] public string KeyLocalize_CurrentHint = "";

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>One step per answer, counted by the level itself.</summary>
    public override int? StepsToWin => KeyLocalize_HintDict.Count;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(CorrectAnswerSteps), CorrectAnswerSteps.Length, 6, "one answer per step, six steps");
        yield return ContentRule.CountAtLeast(nameof(Skin_Anim_NamRoom1), Skin_Anim_NamRoom1.Length, 7, "the boy's rest skin and one per step");
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, 2, "the target's id is the answer, 0 left or 1 right");
        yield return ContentRule.EnglishText(nameof(KeyLocalize_Fail_1), KeyLocalize_Fail_1);
        yield return ContentRule.EnglishText(nameof(KeyLocalize_Fail_2), KeyLocalize_Fail_2);
        foreach (var (step, key) in KeyLocalize_HintDict) yield return ContentRule.EnglishText($"{nameof(KeyLocalize_HintDict)}[{step}]", key);
    }

    public override void InitLevel()
    {
        SetTargetStep(KeyLocalize_HintDict.Count);
        ItemTargetGroup?.SetActive(false);
        SkinChooseArray = new int[CorrectAnswerSteps.Length];
        SetSkinToAnim(SkinAnim_NuRoom1_FaceDefault);
        SetSkinToAnim("Outfit/outfit");
        if (Anim_NamRoom1 != null && Anim_NamRoom1.PlayAnimation("idle", true) is { } idle)
        {
            // A looping animation raises Complete at the end of each loop, so this flag lets only
            // the first one start the opening.
            bool first = true;
            idle.Complete += _ =>
            {
                if (!first) return;
                first = false;
                BoySkin(Skin_Anim_NamRoom1[IndexCurrent + 1]);
                if (Anim_NamRoom1.PlayAnimation("choose", false) is { } choose) choose.Complete += _ => ItemTargetGroup?.SetActive(true);
                Anim_NamRoom1.QueueAnimation("idle", true);
            };
        }
        KeyLocalize_CurrentHint = KeyLocalize_HintDict[Test.Hair];
        base.InitLevel();
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            Answer(id);
        };
    }

    public string GetHintKeyLocalize() => KeyLocalize_CurrentHint;

    /// <summary>The next step's hint, frozen once an answer was wrong.</summary>
    public void SetHintKeyLocalize(int id)
    {
        // Step 5 has no following hint, hence the limit of 4. Answer calls this before the choice
        // is judged, so the first wrong answer still moves the hint on: wrong at step 1, it stays
        // on the Decor hint.
        if (IsFail || id is < 0 or > 4) return;
        KeyLocalize_CurrentHint = KeyLocalize_HintDict[(Test)(id + 1)];
    }

    /// <summary>Dresses the room-1 girl: body, then the chosen skins in order, one outfit at a time.</summary>
    public void SetSkinToAnim(string skinName)
    {
        SkinNameCurrentList.Add(skinName);
        bool outfit = skinName.Contains("Outfit", StringComparison.Ordinal);
        var parts = new List<string> { SkinAnim_NuRoom1_Body };
        // A new outfit takes the place of each outfit entry in the parts, while the stored list
        // keeps the earlier names. Adding "Outfit/outfit2" after face1, outfit and hair1 gives
        // body, face1, outfit2, hair1, outfit2.
        parts.AddRange(SkinNameCurrentList.Select(s => outfit && s.Contains("Outfit", StringComparison.Ordinal) ? skinName : s));
        Anim_NuRoom1?.SetCombinedSkin(CombinedSkin, parts);
    }

    private void Answer(int id)
    {
        int step = IndexCurrent;
        // Refuses an answer after the last step and any id that is not a side; the base callback
        // has already run by then.
        if (step >= CorrectAnswerSteps.Length || id is not (0 or 1)) return;
        SetHintKeyLocalize(step);
        SkinChooseArray[step] = id;
        ItemTargetGroup?.SetActive(false);
        var girl = Anim_NuRoom1;
        var choose = girl?.PlayAnimation(id == 1 ? "choose2" : "choose1", false);
        girl?.QueueAnimation("begin", true);
        // Without an animation to wait for, the step is finished at once, so the level still moves
        // on.
        if (choose != null) choose.Complete += _ => AfterChoose(id, step);
        else AfterChoose(id, step);
    }

    private void AfterChoose(int id, int step)
    {
        Anim_NuRoom1?.SetSlotsToSetupPose();
        bool last = step == CorrectAnswerSteps.Length - 1;
        bool wrong = id != (int)CorrectAnswerSteps[step];
        if (wrong)
        {
            IsFail = true;
            // A later mistake overwrites an earlier one, and a right answer resets nothing: wrong
            // at steps 2 and 5 ends in BE2, wrong at step 2 alone in BE1.
            _EndingType = last ? EndingType.BE2 : EndingType.BE1;
        }
        if (step <= 3) SetSkinToAnim(SkinLeftOrRightDict[((LeftOrRightItemType)step, (LeftOrRightType)id)]);
        if (Anim_NamRoom1 != null)
        {
            BoySkin(Skin_Anim_NamRoom1[0]);
            // Only a wrong last answer gets "idle2"; an earlier mistake looks the same as a right
            // answer, so the player is not told yet.
            Anim_NamRoom1.PlayAnimation(wrong && last ? "idle2" : "idle3", false);
            Anim_NamRoom1.QueueAnimation("choose", true);
            Anim_NamRoom1.QueueAnimation("idle", true);
        }
        // Must rise before the check below and before the delayed call reads it: after step 0 it
        // is 1, and the boy puts on entry 2, "phase2".
        IndexCurrent++;
        OnCompleteStep();
        if (IndexCurrent < CorrectAnswerSteps.Length)
            Engine.Tweens.DelayedCall(NextPhaseSeconds, () =>
            {
                BoySkin(Skin_Anim_NamRoom1[IndexCurrent + 1]);
                ItemTargetGroup?.SetActive(true);
            }).SetLink(GameObject);
        else ShowRoom2();
    }

    public void ShowRoom2()
    {
        ObjectGhe?.SetActive(false);
        if (BGSpriteRenderer != null && Room2Sprite != null) BGSpriteRenderer.Sprite = Room2Sprite;
        Anim_NamRoom1?.GameObject.SetActive(false);
        Anim_NuRoom1?.GameObject.SetActive(false);
        Anim_NuRoom2?.GameObject.SetActive(true);
        Anim_MainRoom2?.GameObject.SetActive(true);
        SetSkinGirl2();
        switch (_EndingType)
        {
            case EndingType.HP:
                OnFirstLoop("idle_true", () => OnWin(1.5f));
                break;
            case EndingType.BE1:
                OnFirstLoop("idle_false2", Lose);
                Say(KeyLocalize_Fail_1);
                break;
            case EndingType.BE2:
                Anim_NamRoom2?.GameObject.SetActive(true);
                OnFirstLoop("idle_false", Lose);
                Say(KeyLocalize_Fail_2);
                break;
        }
    }

    /// <summary>Dresses the room-2 girl in every answer given.</summary>
    public void SetSkinGirl2()
    {
        var parts = new List<string> { "Body" };
        // Answers that match the key give Body, Hair1, Outfit2, Decor1, Face3, Shoes2, Item1. A
        // pair missing from the dictionary is left out.
        for (int step = 0; step < SkinChooseArray.Length; step++)
            if (SkinNameGirl2Dict.TryGetValue((step, SkinChooseArray[step]), out var skin)) parts.Add(skin);
        Anim_NuRoom2?.SetCombinedSkin(CombinedSkin, parts);
    }

    /// <summary>
    /// Runs the given action once, when the looping animation ends its first round, or immediately
    /// if nothing could be played, so that the win or loss still comes.
    /// </summary>
    private void OnFirstLoop(string animation, Action then)
    {
        var entry = Anim_MainRoom2?.PlayAnimation(animation, true);
        if (entry == null)
        {
            then();
            return;
        }
        bool done = false;
        entry.Complete += _ =>
        {
            if (done) return;
            done = true;
            then();
        };
    }

    private static void Lose() => Play?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);

    private void Say(string key)
    {
        if (Play == null) return;
        Play.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), 5f);
        PlayVoice(key);
    }

    private void BoySkin(string skin)
    {
        if (Anim_NamRoom1 == null) return;
        Anim_NamRoom1.SetSkin(skin);
        // A new skin alone does not refresh what the slots already show; resetting them brings in
        // its attachments.
        Anim_NamRoom1.SetSlotsToSetupPose();
    }
}
