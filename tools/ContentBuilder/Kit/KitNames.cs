namespace ContentBuilder.Kit;

/// <summary>The kit's vocabulary: every name a character description may use, in one place for the build, the docs and the tests.</summary>
public static class KitNames
{
    public static readonly string[] Bodies = ["toddler", "child", "teen", "adult_woman", "adult_man", "elderly_woman", "elderly_man"];
    public static readonly string[] Builds = ["regular", "heavy", "thin"];
    public static readonly string[] SkinTones = ["light", "tan", "deep"];
    public static readonly string[] HairStyles = ["short", "spiky", "tuft", "bob", "long", "bunches", "ponytail", "bun", "curly", "bald"];
    public static readonly string[] HairColors = ["brown", "black", "blond", "red", "grey"];
    public static readonly string[] ClothColors = ["red", "blue", "green", "yellow", "purple", "orange", "saffron", "white", "dark"];

    public static readonly string[] Outfits =
        ["casual", "dress", "school", "office", "chef", "doctor", "police", "robe", "pyjamas", "swimwear", "witch", "ghost", "vampire", "pumpkin"];

    public static readonly string[] Poses = ["stand", "sit", "lie", "sleep", "walk", "run", "cheer", "point", "shrug", "hold_up", "turn"];

    public static readonly string[] Faces = ["calm", "happy", "laugh", "sad", "crying", "angry", "surprised", "scared", "sleepy", "sly", "in_love", "sick"];

    /// <summary>Movements laid over a pose: the head, a hop, a tremble, a wave of the right arm.</summary>
    public static readonly string[] Motions = ["none", "hop", "nod", "shake_head", "tremble", "sway", "wave", "sob", "stomp", "leave", "arrive"];

    /// <summary>Things a character can carry, drawn by the kit: on a hand bone, on the back, on the head or over the face.</summary>
    public static readonly string[] Props = ["backpack", "bag", "pencil_case", "teddy", "party_hat", "glasses", "makeup", "book", "cup"];

    /// <summary>The face shown between blinks and by the setup pose.</summary>
    public const string SetupFace = "calm";

    /// <summary>The face keyed for a moment in standing loops.</summary>
    public const string BlinkFace = "blink";

    /// <summary>The prefix of the face-only animations every kit skeleton has ("face_happy"), to play on track 1 over a pose.</summary>
    public const string FaceAnimationPrefix = "face_";

    /// <summary>The suffix of a face's three-quarter placement ("happy_3q"), shown while a figure turns.</summary>
    public const string ThreeQuarter = "_3q";
}
