/*
 * Turns one named motion into an animation definition: lists of timed keys per bone for pose and
 * per slot for colour and attachment. Make settles the length, Keys runs the motion's case through
 * the small timeline helpers, and a face given to the builder is laid over the result last.
 * Helpers multiply key times by the length, so a longer duration stretches the same motion; Face
 * alone takes seconds. They all write into the one definition the builder holds and Make returns,
 * so use a new builder for each animation.
 */
using Engine;
using Engine.Animation;

namespace ContentBuilder;

/// <summary>The motions of generated figures as keyed timelines; limbs a prop lacks are left out, so every motion works on both.</summary>
internal sealed class MotionBuilder(CharacterGenerator.Rig rig, string? face)
{
    /// <summary>
    /// Filled in place and returned without a copy: a second Make on this builder would leave the
    /// first motion's timelines in it and alter the result already handed out.
    /// </summary>
    private readonly AnimationDef _a = new();
    /// <summary>
    /// Translations are multiplied by this so that a hop keeps its proportion on rigs of different
    /// size; angles and scale factors need no such factor.
    /// </summary>
    private float U => rig.Unit;

    public AnimationDef Make(string motion, Color? color, float? duration)
    {
        // Default length in seconds. A name missing here gets 1 second, and one with no case in
        // Keys adds no keys, so the result holds just a duration and perhaps a face.
        float d = motion switch
        {
            "breathe" => 1.6f, "bounce" => 0.6f, "shake" => 0.6f, "turn" => 1f, "nod" => 0.8f, "jump" => 0.9f, "slump" => 1.2f,
            "spin" => 0.8f, "tint" => 1f, "wave" => 1f, "walk" => 0.8f, "talk" => 0.8f, "cheer" => 0.8f, "cry" => 1f, "fall" => 1f,
            "dance" => 1.2f, "sleep" => 2f, "shrink" => 0.6f, "grow" => 0.6f, "float" => 1.6f, "hide" => 0.6f, "blink" => 2f, _ => 1f,
        };
        // Null, zero and negative durations all fail this pattern and keep the motion's default.
        if (duration is > 0) d = duration.Value;
        Keys(motion, d, color);
        // Must follow Keys, because Face replaces the slot's whole attachment list. With a face
        // given, "talk" therefore keeps its head movement but loses its mouth changes, and "blink"
        // its closed eyes.
        if (face != null) Face((0, face));
        // Set explicitly because keys may stop early: the last key of "slump" is at 0.4 * 1.2 =
        // 0.48 seconds, while the animation lasts 1.2.
        _a.Duration = d;
        return _a;
    }

    private void Keys(string motion, float d, Color? color)
    {
        string body = rig.Body, head = rig.Head;
        switch (motion)
        {
            case "breathe":
                // Characters swell at the torso bone, other rigs at their body bone; "slump",
                // "sleep" and "blink" make the same choice.
                Scale(rig.IsCharacter ? "torso" : body, d, (0, 1, 1), (0.5f, 1.02f, 1.05f), (1, 1, 1));
                Rotate(head, d, (0, 0), (0.5f, 3), (1, 0));
                Rotate("armL", d, (0, 0), (0.5f, -4), (1, 0));
                Rotate("armR", d, (0, 0), (0.5f, 4), (1, 0));
                Face((0, CharacterGenerator.Rig.FaceSlot));
                break;
            case "bounce":
                Move("root", d, (0, 0, 0), (0.5f, 0, 0.45f * U), (1, 0, 0));
                // Squashed wide and low at 0 and 1, when the root is at its lowest, and stretched
                // at 0.25 and 0.75 on the way up and down. Equal first and last keys let the cycle
                // repeat without a jump.
                Scale(body, d, (0, 1.12f, 0.88f), (0.25f, 0.95f, 1.06f), (0.75f, 0.95f, 1.06f), (1, 1.12f, 0.88f));
                Rotate("armL", d, (0, 0), (0.5f, -40), (1, 0));
                Rotate("armR", d, (0, 0), (0.5f, 40), (1, 0));
                break;
            case "shake":
                Move("root", d, (0, 0, 0), (0.125f, -0.15f * U, 0), (0.375f, 0.15f * U, 0), (0.625f, -0.15f * U, 0), (0.875f, 0.15f * U, 0), (1, 0, 0));
                Rotate(head, d, (0, 0), (0.25f, 10), (0.5f, -10), (0.75f, 10), (1, 0));
                Face((0, "surprised"));
                break;
            case "turn":
                // Fakes a turn in two dimensions: the width narrows to 0.05, is mirrored at -1
                // halfway, then opens again the same way.
                Scale("root", d, (0, 1, 1), (0.25f, 0.05f, 1), (0.5f, -1, 1), (0.75f, 0.05f, 1), (1, 1, 1));
                break;
            case "nod":
                Rotate(head, d, (0, 0), (0.25f, -18), (0.5f, 0), (0.75f, -18), (1, 0));
                if (!rig.IsCharacter) Move("root", d, (0, 0, 0), (0.25f, 0, -0.1f * U), (0.5f, 0, 0), (0.75f, 0, -0.1f * U), (1, 0, 0));
                break;
            case "jump":
                Move("root", d, (0, 0, 0), (0.17f, 0, -0.2f * U), (0.5f, 0, 1.3f * U), (0.83f, 0, 0), (1, 0, 0));
                Scale(body, d, (0, 1, 1), (0.17f, 1.12f, 0.85f), (0.35f, 0.92f, 1.1f), (0.83f, 1.1f, 0.9f), (1, 1, 1));
                Rotate("armL", d, (0, 0), (0.17f, 20), (0.5f, -150), (0.83f, -20), (1, 0));
                Rotate("armR", d, (0, 0), (0.17f, -20), (0.5f, 150), (0.83f, 20), (1, 0));
                Rotate("legL", d, (0, 0), (0.5f, -18), (0.83f, 0));
                Rotate("legR", d, (0, 0), (0.5f, 18), (0.83f, 0));
                break;
            case "slump":
                // No key after 0.4 leads back to rest, so the figure ends slumped. "fall",
                // "shrink", "grow" and "hide" also end away from their starting pose.
                Move("root", d, (0, 0, 0), (0.4f, 0, -0.25f * U));
                Rotate(rig.IsCharacter ? "torso" : body, d, (0, 0), (0.4f, -14));
                Rotate(head, d, (0, 0), (0.4f, -28));
                Rotate("armL", d, (0, 0), (0.4f, 10));
                Rotate("armR", d, (0, 0), (0.4f, 6));
                Face((0, "sad"));
                break;
            case "spin":
                // Equal steps of 120 degrees over equal thirds, with linear keys, give a constant
                // speed; smooth keys would ease at each third. The end at 360 degrees matches the
                // start.
                Rotate(body, d, Curve.Linear, (0, 0), (1 / 3f, 120), (2 / 3f, 240), (1, 360));
                break;
            case "tint":
            {
                var c = color ?? new Color(1f, 0.35f, 0.35f);
                // The face slot is left out so that the face keeps its own colours while the other
                // parts flash. The colour argument matters to this motion alone.
                foreach (var part in rig.Parts.Where(p => p.Slot != CharacterGenerator.Rig.FaceSlot))
                    Tint(part.Slot, d, (0, Color.White), (0.5f, c), (1, Color.White));
                Scale(body, d, (0, 1, 1), (0.5f, 1.08f, 1.08f), (1, 1, 1));
                if (face == null) Face((0, "angry"));
                break;
            }
            case "wave":
                Rotate("armR", d, (0, 0), (0.2f, 150), (0.4f, 115), (0.6f, 155), (0.8f, 120), (1, 0));
                Rotate(head, d, (0, 0), (0.5f, 8), (1, 0));
                if (!rig.IsCharacter) Rotate(body, d, (0, 0), (0.25f, 15), (0.5f, -15), (0.75f, 15), (1, 0));
                break;
            case "walk":
                // The legs are half a cycle apart, 22 against -22 degrees, and the root rises
                // twice per cycle, at 0.25 and 0.75, as they pass each other.
                Rotate("legL", d, (0, 22), (0.5f, -22), (1, 22));
                Rotate("legR", d, (0, -22), (0.5f, 22), (1, -22));
                Rotate("armL", d, (0, -18), (0.5f, 18), (1, -18));
                Rotate("armR", d, (0, -18), (0.5f, 18), (1, -18));
                Move("root", d, (0, 0, 0), (0.25f, 0, 0.08f * U), (0.5f, 0, 0), (0.75f, 0, 0.08f * U), (1, 0, 0));
                if (!rig.IsCharacter) Rotate(body, d, (0, -8), (0.5f, 8), (1, -8));
                break;
            case "talk":
                // The attachment named like the slot is the resting face. At the default 0.8
                // seconds the mouth changes at 0, 0.16, 0.32 and 0.48, then rests until the end.
                Attachments(CharacterGenerator.Rig.FaceSlot, d, (0, "talk"), (0.2f, CharacterGenerator.Rig.FaceSlot), (0.4f, "talk"), (0.6f, CharacterGenerator.Rig.FaceSlot));
                Rotate(head, d, (0, 0), (0.25f, 4), (0.75f, -4), (1, 0));
                return;
            case "cheer":
                Rotate("armL", d, (0, -140), (0.5f, -165), (1, -140));
                Rotate("armR", d, (0, 140), (0.5f, 165), (1, 140));
                Move("root", d, (0, 0, 0), (0.5f, 0, 0.3f * U), (1, 0, 0));
                Face((0, "smile"));
                break;
            case "cry":
                Rotate(head, d, (0, -10), (0.25f, -16), (0.5f, -10), (0.75f, -16), (1, -10));
                Rotate("armL", d, (0, -120), (1, -120));
                Rotate("armR", d, (0, 120), (1, 120));
                // Tint addresses slots rather than bones, hence literal slot names here instead of
                // the head and body bone names above.
                Tint(rig.IsCharacter ? "head" : "body", d, (0, new Color(0.75f, 0.85f, 1f)), (0.5f, new Color(0.6f, 0.75f, 1f)), (1, new Color(0.75f, 0.85f, 1f)));
                Face((0, "sad"));
                break;
            case "fall":
                Rotate("root", d, (0, 0), (0.5f, -90));
                Move("root", d, (0, 0, 0), (0.5f, 0.4f * U, 0));
                Face((0, "surprised"), (0.5f, "sleepy"));
                break;
            case "dance":
                Rotate(body, d, (0, -15), (0.5f, 15), (1, -15));
                Rotate("armL", d, (0, -120), (0.5f, -30), (1, -120));
                Rotate("armR", d, (0, 30), (0.5f, 120), (1, 30));
                Move("root", d, (0, 0, 0), (0.25f, 0, 0.12f * U), (0.5f, 0, 0), (0.75f, 0, 0.12f * U), (1, 0, 0));
                break;
            case "sleep":
                Rotate(head, d, (0, 18), (0.5f, 22), (1, 18));
                Scale(rig.IsCharacter ? "torso" : body, d, (0, 1, 1), (0.5f, 1.03f, 1.06f), (1, 1, 1));
                Face((0, "sleepy"));
                break;
            case "shrink":
                Scale("root", d, (0, 1, 1), (0.6f, 0.6f, 0.6f));
                break;
            case "grow":
                Scale("root", d, (0, 1, 1), (0.6f, 1.4f, 1.4f));
                break;
            case "float":
                Move("root", d, (0, 0, 0.2f * U), (0.5f, 0, 0.6f * U), (1, 0, 0.2f * U));
                Rotate(body, d, (0, -5), (0.5f, 5), (1, -5));
                break;
            case "hide":
                // Unlike "tint", this includes the face slot, since a face left out would stay
                // visible after the rest had faded.
                foreach (var part in rig.Parts)
                    Tint(part.Slot, d, (0, Color.White), (1, Color.Clear));
                break;
            case "blink":
                // At the default 2 seconds the eyes close at 1.76 and open at 1.92; a longer
                // duration lengthens the blink in proportion.
                Attachments(CharacterGenerator.Rig.FaceSlot, d, (0, CharacterGenerator.Rig.FaceSlot), (0.88f, "blink"), (0.96f, CharacterGenerator.Rig.FaceSlot));
                Scale(rig.IsCharacter ? "torso" : body, d, (0, 1, 1), (0.5f, 1.02f, 1.04f), (1, 1, 1));
                return;
        }
    }

    private enum Curve { Smooth, Linear }

    // Key times are fractions of the duration.

    private void Rotate(string bone, float d, params (float T, float Angle)[] keys) => Rotate(bone, d, Curve.Smooth, keys);

    private void Rotate(string bone, float d, Curve curve, params (float T, float Angle)[] keys)
    {
        // A bone the rig lacks is skipped before any timeline is created, which lets the cases
        // name arms and legs without asking what the rig is. Move and Scale do the same.
        if (!rig.Has(bone)) return;
        // Assigns a new list, so a second Rotate on the same bone within a motion replaces the
        // first instead of adding to it.
        Timelines(bone).Rotate = keys.Select(k => new KeyDef { Time = k.T * d, Angle = k.Angle, Curve = CurveOf(curve) }).ToList();
    }

    private void Move(string bone, float d, params (float T, float X, float Y)[] keys)
    {
        if (!rig.Has(bone)) return;
        Timelines(bone).Translate = keys.Select(k => new KeyDef { Time = k.T * d, X = k.X, Y = k.Y, Curve = KeyCurve.Smooth }).ToList();
    }

    private void Scale(string bone, float d, params (float T, float X, float Y)[] keys)
    {
        if (!rig.Has(bone)) return;
        Timelines(bone).Scale = keys.Select(k => new KeyDef { Time = k.T * d, X = k.X, Y = k.Y, Curve = KeyCurve.Smooth }).ToList();
    }

    private void Tint(string slot, float d, params (float T, Color Color)[] keys)
    {
        // Slots are not checked against the rig as bones are, so callers must pass a slot it has.
        // An existing entry is reused to keep its attachment keys beside the colours.
        if (!_a.Slots.TryGetValue(slot, out var t)) _a.Slots[slot] = t = new SlotTimelinesDef();
        t.Color = keys.Select(k => new KeyDef { Time = k.T * d, Color = k.Color }).ToList();
    }

    private void Attachments(string slot, float d, params (float T, string Name)[] keys)
    {
        if (!_a.Slots.TryGetValue(slot, out var t)) _a.Slots[slot] = t = new SlotTimelinesDef();
        t.Attachment = keys.Select(k => new KeyDef { Time = k.T * d, Name = k.Name }).ToList();
    }

    /// <summary>Face keys at absolute seconds (a face change holds until the next key).</summary>
    private void Face(params (float Time, string Name)[] keys)
    {
        if (!_a.Slots.TryGetValue(CharacterGenerator.Rig.FaceSlot, out var t)) _a.Slots[CharacterGenerator.Rig.FaceSlot] = t = new SlotTimelinesDef();
        // Writes the same list as Attachments does for the face slot, so whichever runs last wins.
        t.Attachment = keys.Select(k => new KeyDef { Time = k.Time, Name = k.Name }).ToList();
    }

    /// <summary>
    /// Linear is expressed by leaving the key's curve null.
    /// </summary>
    private static KeyCurve? CurveOf(Curve c) => c == Curve.Linear ? null : KeyCurve.Smooth;

    private BoneTimelinesDef Timelines(string bone)
    {
        // Get or create, so that rotation, translation and scale of one bone end up in a single
        // entry, as for the root in "fall".
        if (!_a.Bones.TryGetValue(bone, out var t)) _a.Bones[bone] = t = new BoneTimelinesDef();
        return t;
    }
}
