/*
 * Turns a pose, a face and a motion, given by name, into one AnimationDef of bone and slot keys.
 * Make clears two scratch tables, fixes the duration, lets Pose and then Motion write keys through
 * Rotate, Move, Scale and Attach, and gathers the tables into the result. Those helpers replace
 * the whole key list of a bone's or slot's channel, so the later writer wins. Times are written as
 * fractions of the loop and become seconds through _d. The tables are shared state, so an instance
 * can build one animation at a time.
 */
using Engine.Animation;

namespace ContentBuilder.Kit;

/// <summary>
/// The kit's animations: a pose (how the body stands, sits, lies, walks, ...), a face swapped in for it and a
/// motion laid over it (a motion's keys replace the pose's on the same bone). Seated and lying poses move the hips
/// onto the root, which is then the seat's or the bed's contact point; walking, running and turning show the
/// three-quarter head, and a turn mirrors the figure in one step rather than squashing it.
/// </summary>
internal sealed class KitPoses(KitBody b)
{
    /// <summary>
    /// Scratch keys of the animation being made, by bone and channel ("rotate", "translate" or
    /// "scale"). Every write builds a new list, so clearing the table leaves the lists handed to an
    /// earlier AnimationDef whole.
    /// </summary>
    private readonly Dictionary<(string Bone, string Channel), List<KeyDef>> _bones = new();
    private readonly Dictionary<(string Slot, string Channel), List<KeyDef>> _slots = new();
    /// <summary>
    /// Length of the current animation in seconds. Make has to set it before a key is written,
    /// because the helpers multiply their times by it at once.
    /// </summary>
    private float _d;

    /// <summary>
    /// An unlisted name gets 1.5 seconds instead of an error; it is Pose that refuses an unknown
    /// one.
    /// </summary>
    public static float DefaultDuration(string pose) => pose switch
    {
        "stand" => 2.4f, "sit" => 2.4f, "lie" => 2.4f, "sleep" => 3f, "walk" => 0.9f, "run" => 0.5f, "cheer" => 0.9f,
        "point" => 1.4f, "shrug" => 1.4f, "hold_up" => 1.4f, "turn" => 1.8f, _ => 1.5f,
    };

    /// <summary>One animation; <paramref name="seated"/> keeps the hips and legs on the seat while the upper body takes the pose (a cheer at the table).</summary>
    public AnimationDef Make(string pose, string face, string motion, float? duration, bool seated = false)
    {
        _bones.Clear();
        _slots.Clear();
        // Null, zero or a negative duration falls back to the pose's own.
        _d = duration is > 0 ? duration.Value : DefaultDuration(pose);
        Pose(pose, face);
        // Has to follow Pose: a cheer with a hop keeps the cheer's arms, but the hop's root keys
        // replace the cheer's jump.
        Motion(motion);
        if (seated && pose != "sit")
        {
            // Lying depends on turning the hips by -90 degrees, and hips keys are among those
            // removed below.
            if (pose is "lie" or "sleep") throw new ArgumentException($"a '{pose}' pose cannot be seated");
            // Root travel goes as well, which drops a hop or a tremble laid over a seated pose. A
            // cheer is the exception and keeps bouncing on the seat. The mirroring of a turn is a
            // root scale, so it stays.
            foreach (var key in _bones.Keys.Where(k => k.Bone is "hips" or "leg_l" or "leg_r" or "shin_l" or "shin_r" || (k.Bone == "root" && k.Channel == "translate" && pose != "cheer")).ToList())
                _bones.Remove(key);
            // Comes after the removal, which would otherwise throw out the hips, leg and shin keys
            // written here.
            Seat();
        }
        // Each animation sets every swapped picture at its start, so none is left over from the one before.
        foreach (var slot in new[] { "head", "hair_front", "leg_l", "leg_r", "pants_l", "pants_r", "lap" })
            if (!_slots.ContainsKey((slot, "attachment"))) Attach(slot, (0, slot == "lap" ? "" : slot));
        // The face needs no default above, since each known pose keys it itself.
        var a = new AnimationDef { Duration = _d };
        foreach (var ((bone, channel), keys) in _bones)
        {
            // A bone's channels arrive as separate entries: the first one met creates the bone's
            // timelines and the others add to them.
            if (!a.Bones.TryGetValue(bone, out var t)) a.Bones[bone] = t = new BoneTimelinesDef();
            if (channel == "rotate") t.Rotate = keys;
            else if (channel == "translate") t.Translate = keys;
            else t.Scale = keys;
        }
        // "attachment" is the one channel written for slots, so a slot has a single entry and
        // plain assignment loses nothing.
        foreach (var ((slot, _), keys) in _slots)
            a.Slots[slot] = new SlotTimelinesDef { Attachment = keys };
        return a;
    }

    /// <summary>A face-only animation, for track 1 over a pose.</summary>
    public static AnimationDef FaceOnly(string face) => new()
    {
        Duration = 0.5f,
        Slots = { ["face"] = new SlotTimelinesDef { Attachment = [new KeyDef { Time = 0, Name = face }] } },
    };

    private void Pose(string pose, string face)
    {
        float l = b.LegLength, r = b.HeadRadius;
        bool threeQuarter = pose is "walk" or "run";
        switch (pose)
        {
            case "stand":
                Rest();
                // The first and last keys are equal, so the breathing loops without a jump.
                Scale("torso", (0, 1, 1), (0.5f, 1, 1.025f), (1, 1, 1));
                Rotate("head", (0, 0), (0.5f, 2.5f), (1, 0));
                Faces(face, blink: true);
                break;
            case "sit":
                Seat();
                // An arm hangs down at 0 degrees and a positive angle swings its hand to the
                // viewer's right, so outward is negative for arm_l and positive for arm_r.
                Rotate("arm_l", (0, -14), (0.5f, -17), (1, -14));
                Rotate("arm_r", (0, 14), (0.5f, 17), (1, 14));
                Scale("torso", (0, 1, 1), (0.5f, 1, 1.02f), (1, 1, 1));
                Rotate("head", (0, 0), (0.5f, -3), (1, 0));
                Faces(face, blink: true);
                break;
            case "lie" or "sleep":
            {
                // How high the hips lie above the root. The head radius sets a lower limit so that
                // a big head does not sink into the bed: a radius of 0.56 gives at least 0.605.
                float thick = MathF.Max(MathF.Max(b.ShoulderWidth, b.HipWidth) * 0.42f, b.HeadRadius * 1.08f);
                // Head toward the right, where the library's bed has its pillow.
                Move("hips", (0, l - b.Height / 2, thick - l));
                // The hips rest LegLength above the root, so the shift above brings them to
                // (LegLength - Height / 2, thick). The quarter turn points the legs left and puts
                // their ends at -Height / 2, which centres the body on the root: with LegLength 2
                // and Height 4.5 the hips are at -0.25 and the leg ends at -2.25.
                Rotate("hips", (0, -90));
                Rotate("head", pose == "sleep" ? [(0, 8), (0.5f, 5), (1, 8)] : [(0, -6), (0.5f, -10), (1, -6)]);
                if (pose == "sleep")
                {
                    Scale("torso", (0, 1, 1), (0.5f, 1.04f, 1), (1, 1, 1));
                    Rotate("arm_l", (0, 4)); Rotate("arm_r", (0, -4));
                }
                else
                {
                    Rotate("arm_l", (0, -150), (0.5f, -160), (1, -150));
                    Rotate("arm_r", (0, 10));
                    Rotate("shin_l", (0, 0), (0.25f, -25), (0.5f, 0), (0.75f, -25), (1, 0));
                }
                Faces(face, blink: pose == "lie");
                break;
            }
            case "walk":
                Swing(thigh: 24, shin: 22, arm: 24, bob: 0.06f, lean: -3);
                Faces(face + KitNames.ThreeQuarter);
                break;
            case "run":
                Swing(thigh: 42, shin: 55, arm: 50, bob: 0.14f, lean: -12);
                Faces(face + KitNames.ThreeQuarter);
                break;
            case "cheer":
                Rotate("arm_l", (0, -140), (0.5f, -165), (1, -140));
                Rotate("arm_r", (0, 140), (0.5f, 165), (1, 140));
                // The jump grows with the figure: 0.32 at a Height of 4.5, 0.16 at 2.25.
                Move("root", (0, 0, 0), (0.5f, 0, 0.32f * b.Height / 4.5f), (1, 0, 0));
                Rotate("leg_l", (0, 0), (0.5f, -8), (1, 0)); Rotate("leg_r", (0, 0), (0.5f, 8), (1, 0));
                Rotate("head", (0, -4), (0.5f, 4), (1, -4));
                Faces(face);
                break;
            case "point":
                // Swings up to 98 degrees, just above the horizontal, gives a little and then
                // holds for the last quarter.
                Rotate("arm_r", (0, 20), (0.25f, 98), (0.5f, 94), (0.75f, 98), (1, 98));
                Rotate("arm_l", (0, -8));
                Rotate("torso", (0, 0), (0.25f, -4), (1, -4));
                Rotate("head", (0, 0), (0.25f, -10), (1, -10));
                Faces(face);
                break;
            case "shrug":
                Rotate("arm_l", (0, -6), (0.3f, -48), (0.7f, -48), (1, -6));
                Rotate("arm_r", (0, 6), (0.3f, 48), (0.7f, 48), (1, 6));
                Move("arm_l", (0, 0, 0), (0.3f, 0, 0.08f), (0.7f, 0, 0.08f), (1, 0, 0));
                Move("arm_r", (0, 0, 0), (0.3f, 0, 0.08f), (0.7f, 0, 0.08f), (1, 0, 0));
                Move("head", (0, 0, 0), (0.3f, 0, -0.04f), (0.7f, 0, -0.04f), (1, 0, 0));
                Rotate("head", (0, 0), (0.3f, 12), (0.7f, 12), (1, 0));
                Faces(face);
                break;
            case "hold_up":
            {
                // Clamp keeps the ratio inside Asin's domain whatever the body's proportions, so
                // the angle lies between 90 and 180 degrees; a ratio of 0.5 gives 180 - 30 = 150.
                float up = 180 - MathF.Asin(Math.Clamp((b.ShoulderX - b.HandRadius * 0.9f) / b.ArmLength, 0, 1)) * 180 / MathF.PI;
                Rotate("arm_l", (0, -up), (0.5f, -up + 3), (1, -up));
                Rotate("arm_r", (0, up), (0.5f, up - 3), (1, up));
                Move("torso", (0, 0, 0), (0.5f, 0, 0.05f), (1, 0, 0));
                Rotate("head", (0, 0), (0.5f, 3), (1, 0));
                Faces(face);
                break;
            }
            case "turn":
                Rest();
                // Front, a three-quarter view to the right, the same view mirrored in one step, front again.
                Scale("root", Stepped, (0, 1, 1), (0.55f, -1, 1), (0.9f, 1, 1));
                // Head, front hair, face and the root's mirroring share their times, so moving one
                // means moving the others. At the default 1.8 seconds the view changes at 0.36,
                // flips at 0.99 and faces front again at 1.62.
                Attach("head", (0, "head"), (0.2f, "head_3q"), (0.9f, "head"));
                Attach("hair_front", (0, "hair_front"), (0.2f, "hair_front_3q"), (0.9f, "hair_front"));
                Attach("face", (0, face), (0.2f, face + KitNames.ThreeQuarter), (0.9f, face));
                Rotate("head", (0, 0), (0.2f, -5), (0.55f, -5), (0.9f, 0));
                break;
            default:
                throw new ArgumentException($"unknown pose '{pose}' (one of {string.Join(", ", KitNames.Poses)})");
        }
        // Walk and run hold this head through the whole loop; turn is left out because it keys its
        // own changes of view.
        if (threeQuarter)
        {
            Attach("head", (0, "head_3q"));
            Attach("hair_front", (0, "hair_front_3q"));
        }
    }

    private void Rest()
    {
        Rotate("arm_l", (0, -6), (0.5f, -8), (1, -6));
        Rotate("arm_r", (0, 6), (0.5f, 8), (1, 6));
    }

    /// <summary>Hips on the seat: the root is the seat's contact, the thighs come toward the viewer, the shins hang to the floor.</summary>
    private void Seat()
    {
        // The share of the thigh's length still seen from the front. It has to equal the ScaleY of
        // the "_sit" pictures in KitRig.AddLookAttachments, or the shins no longer meet the
        // thighs.
        float lap = 0.35f;
        // The hips rest LegLength above the root, so this leaves them 0.14 above the seat.
        Move("hips", (0, 0, 0.14f - b.LegLength));
        Attach("lap", (0, "lap"));
        foreach (var side in new[] { "l", "r" })
        {
            Attach("leg_" + side, (0, $"leg_{side}_sit"));
            Attach("pants_" + side, (0, $"pants_{side}_sit"));
            // Lifts the knee by what the foreshortened thigh loses: with a ThighLength of 1 the
            // shin moves up 0.65, from 1 below the hip to 0.35 below it.
            Move("shin_" + side, (0, 0, b.ThighLength * (1 - lap)));
        }
        Rotate("leg_l", (0, -6)); Rotate("leg_r", (0, 6));
    }

    /// <summary>A three-quarter stride to the right: thighs, shins and arms swing in opposition and the body bobs.</summary>
    private void Swing(float thigh, float shin, float arm, float bob, float lean)
    {
        // Each limb ends on its starting angle so the stride loops, and each arm swings against
        // the leg on its own side.
        Rotate("leg_l", (0, thigh), (0.5f, -thigh), (1, thigh));
        Rotate("leg_r", (0, -thigh), (0.5f, thigh), (1, -thigh));
        Rotate("shin_l", (0, 0), (0.25f, -shin), (0.5f, -shin * 0.4f), (0.75f, 0), (1, 0));
        // The left shin's cycle moved by half a loop, so a change to one needs the same change in
        // the other. A run's 55 degrees gives -22 at the partly bent key.
        Rotate("shin_r", (0, -shin * 0.4f), (0.25f, 0), (0.5f, 0), (0.75f, -shin), (1, -shin * 0.4f));
        Rotate("arm_l", (0, -arm), (0.5f, arm), (1, -arm));
        Rotate("arm_r", (0, arm), (0.5f, -arm), (1, arm));
        // Rises twice a loop, once for each step, as the thighs pass each other. The bob is on the
        // hips and not the root, so "leave" and "arrive" can move the root without wiping it out.
        Move("hips", (0, 0, 0), (0.25f, 0, bob), (0.5f, 0, 0), (0.75f, 0, bob), (1, 0, 0));
        Rotate("torso", (0, lean));
    }

    /// <summary>How far "leave" and "arrive" walk: from anywhere on the stage to past its right edge.</summary>
    public const float WalkOffDistance = 11f;

    /// <summary>
    /// A motion takes over single channels: a wave replaces the rotation of arm_r and leaves the
    /// pose's arm_l alone. KitRig checks the face and the pose beforehand but hands the motion on
    /// unchecked, so the default branch is what refuses an unknown one.
    /// </summary>
    private void Motion(string motion)
    {
        switch (motion)
        {
            case "none":
                break;
            case "hop":
                Move("root", (0, 0, 0), (0.25f, 0, 0.3f), (0.5f, 0, 0), (0.75f, 0, 0.3f), (1, 0, 0));
                break;
            case "nod":
                // Both dips are over at 0.8, and the head rests until the loop starts again.
                Move("head", (0, 0, 0), (0.2f, 0, -0.07f), (0.4f, 0, 0), (0.6f, 0, -0.07f), (0.8f, 0, 0));
                Rotate("head", (0, 0), (0.2f, -4), (0.4f, 0), (0.6f, -4), (0.8f, 0));
                break;
            case "shake_head":
                Rotate("head", (0, 0), (0.125f, 12), (0.375f, -12), (0.625f, 12), (0.875f, -12), (1, 0));
                break;
            case "tremble":
                // Seventeen keys, not sixteen: key 16 falls on the end of the loop and, being
                // even, has the same -0.03 as key 0.
                Move("root", Enumerable.Range(0, 17).Select(i => (i / 16f, i % 2 == 0 ? -0.03f : 0.03f, 0f)).ToArray());
                break;
            case "sway":
                Rotate("torso", (0, -5), (0.5f, 5), (1, -5));
                break;
            case "wave":
                Rotate("arm_r", (0, 140), (0.25f, 115), (0.5f, 145), (0.75f, 115), (1, 140));
                break;
            case "sob":
                Move("head", (0, 0, 0), (0.25f, 0, -0.05f), (0.5f, 0, 0), (0.75f, 0, -0.05f), (1, 0, 0));
                Rotate("arm_l", (0, -150), (0.5f, -140), (1, -150));
                Rotate("arm_r", (0, 150), (0.5f, 140), (1, 150));
                Rotate("head", (0, -8));
                break;
            case "stomp":
                // The legs are lifted by translation, left in the first half and right in the
                // second, so the pose's leg angles are kept.
                Move("leg_l", (0, 0, 0), (0.25f, 0, 0.18f), (0.5f, 0, 0), (1, 0, 0));
                Move("leg_r", (0, 0, 0), (0.5f, 0, 0), (0.75f, 0, 0.18f), (1, 0, 0));
                Move("hips", (0, 0, 0), (0.25f, 0, 0.05f), (0.5f, 0, 0), (0.75f, 0, 0.05f), (1, 0, 0));
                Rotate("arm_l", (0, -30)); Rotate("arm_r", (0, 30));
                break;
            case "leave":
                // Off the stage to the right, from where the person stands; the last frame keeps them there.
                Move("root", (0, 0, 0), (1, WalkOffDistance, 0));
                break;
            case "arrive":
                // Starts WalkOffDistance to the right and ends at 0, the place "leave" sets out
                // from.
                Move("root", (0, WalkOffDistance, 0), (1, 0, 0));
                break;
            default:
                throw new ArgumentException($"unknown motion '{motion}' (one of {string.Join(", ", KitNames.Motions)})");
        }
    }

    /// <summary>The face for the whole loop; a calm or still face blinks once near its end.</summary>
    private void Faces(string face, bool blink = false)
    {
        // The blink is a share of the loop, so it stretches with the duration: 0.144 seconds in a
        // stand of 2.4 seconds, 0.6 in one of 10.
        if (blink && face == KitNames.SetupFace) Attach("face", (0, face), (0.86f, KitNames.BlinkFace), (0.92f, face));
        else Attach("face", (0, face));
    }

    private const KeyCurve Stepped = KeyCurve.Stepped;

    /// <summary>
    /// Takes times from 0 to 1 and angles in degrees, and replaces what the bone's rotation had
    /// before. Nothing sorts the keys, so callers list them in time order.
    /// </summary>
    private void Rotate(string bone, params (float T, float Angle)[] keys) =>
        _bones[(bone, "rotate")] = keys.Select(k => new KeyDef { Time = k.T * _d, Angle = k.Angle, Curve = KeyCurve.Smooth }).ToList();

    private void Move(string bone, params (float T, float X, float Y)[] keys) =>
        _bones[(bone, "translate")] = keys.Select(k => new KeyDef { Time = k.T * _d, X = k.X, Y = k.Y, Curve = KeyCurve.Smooth }).ToList();

    private void Scale(string bone, params (float T, float X, float Y)[] keys) => Scale(bone, KeyCurve.Smooth, keys);

    private void Scale(string bone, KeyCurve curve, params (float T, float X, float Y)[] keys) =>
        _bones[(bone, "scale")] = keys.Select(k => new KeyDef { Time = k.T * _d, X = k.X, Y = k.Y, Curve = curve }).ToList();

    /// <summary>
    /// No curve is set, since there is nothing between two picture names to blend.
    /// </summary>
    private void Attach(string slot, params (float T, string Name)[] keys) =>
        _slots[(slot, "attachment")] = keys.Select(k => new KeyDef { Time = k.T * _d, Name = k.Name }).ToList();
}
