using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The game's static toolbox: routines that call back after a delay or a condition, vector and heading
/// helpers, random picks that avoid values, shuffles, a selection sort, a row layout and screen tests.
/// Random draws use the engine's generator.
/// </summary>
public static partial class Helper
{
    public delegate int Compare(object a1, object a2);

    /// <summary>What <see cref="RandomCustom"/> answers when no value satisfies it.</summary>
    public const int NoRandomValue = -1;

    private static GameEngine Engine => GameEngine.Current;

    // ---- routines ----

    /// <summary>Waits <paramref name="time"/> seconds of game time, then calls <paramref name="action"/>.</summary>
    public static IEnumerator StartAction(Action? action, float time)
    {
        yield return TavikGameCore.WaitForSecondsCache.Get(time);
        action?.Invoke();
    }

    public static IEnumerator StartActionRealTime(Action? action, float time)
    {
        yield return TavikGameCore.WaitForSecondsCache.GetRealTime(time);
        action?.Invoke();
    }

    /// <summary>Waits until the condition holds (tested once per frame), then calls the action.</summary>
    public static IEnumerator StartAction(Action? action, Func<bool> condition)
    {
        yield return new WaitUntil(condition);
        action?.Invoke();
    }

    /// <summary>Every <paramref name="time"/> real seconds: stop (calling <paramref name="actionStop"/>) when the condition holds, else call the action.</summary>
    public static IEnumerator StartThread(Action? action, Func<bool> conditionStop, Action? actionStop, float time)
    {
        var wait = TavikGameCore.WaitForSecondsCache.GetRealTime(time);
        while (true)
        {
            yield return wait;
            if (conditionStop())
            {
                actionStop?.Invoke();
                yield break;
            }
            action?.Invoke();
        }
    }

    /// <summary>Ticks every 0.02 s of game time, counted in fixed steps, and stops at <paramref name="timeToStop"/> − 1 s.</summary>
    public static IEnumerator StartThread(Action? action, float timeToStop, Action? actionStop)
    {
        const float tick = 0.02f;
        var wait = TavikGameCore.WaitForSecondsCache.Get(tick);
        float t = 0f;
        while (true)
        {
            yield return wait;
            t += tick;
            if (t >= timeToStop - 1f)
            {
                actionStop?.Invoke();
                yield break;
            }
            action?.Invoke();
        }
    }

    /// <summary>Turns the object's local rotation towards the target each frame until within 8 degrees.</summary>
    public static IEnumerator DOLocalRotateQuaternion(Quaternion endValue, float speedRotate, GameObject objLookAt, Action? actionComplete)
    {
        while (true)
        {
            // "The last frame's duration" is the game's (scaled) frame time here and in the LookAt family.
            float frame = Engine.Time.DeltaTime;
            yield return new WaitForSecondsRealtime(frame);
            if (objLookAt == null) yield break;
            var t = objLookAt.Transform;
            if (AngleBetween(t.LocalRotation, endValue) <= 8f)
            {
                actionComplete?.Invoke();
                yield break;
            }
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, endValue, Engine.Time.DeltaTime * speedRotate);
        }
    }

    /// <summary>Kept for old call sites: it does nothing.</summary>
    public static void StartActionNotUseCorutines(Action? action, float time) { }

    /// <summary>The angle in degrees between two rotations (0 within a hair).</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    // ---- vectors and headings ----

    public static Vector3 GetPointDistanceFromObject_new(float distance, Vector3 direction, Vector3 fromPoint) =>
        fromPoint + Normalise(direction) * distance;

    public static Vector3 GetPointDistanceFromObject(float distance, Vector3 direction, Vector3 fromPoint) =>
        fromPoint + direction + Normalise(direction) * (distance - 1f);

    public static Vector3 GetDirectionFromAngle(Vector3 vectorP, float angle, Vector3 positionStart)
    {
        if (SpecialAngle(vectorP, angle) is { } special) return special;
        if (angle > 360f) angle -= 360f;
        return TurnedDirection(vectorP, angle, positionStart);
    }

    /// <summary>As <see cref="GetDirectionFromAngle"/>, but angles strictly between 90 and 270 turn from the reversed vector.</summary>
    public static Vector3 GetDirectionFromAngle_2(Vector3 vectorP, float angle, Vector3 positionStart)
    {
        if (SpecialAngle(vectorP, angle) is { } special) return special;
        if (angle > 360f) angle -= 360f;
        angle = MathF.Abs(angle);
        var basis = angle > 90f && angle < 270f ? -vectorP : vectorP;
        return TurnedDirection(basis, angle, positionStart);
    }

    private static Vector3? SpecialAngle(Vector3 v, float angle)
    {
        float length = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        return angle switch
        {
            0f => v,
            90f => length <= 0.00001f ? Vector3.Zero : new Vector3(v.Y, -v.X, 0f) / length,
            180f => -v,
            360f => length <= 0.00001f ? Vector3.Zero : new Vector3(-v.Y, v.X, 0f) / length,
            _ => null,
        };
    }

    private static Vector3 TurnedDirection(Vector3 v, float angle, Vector3 positionStart)
    {
        float d = MathF.Tan(MathF.Abs(angle) * 3.1415927f / 180f);
        var p1 = GetPointDistanceFromObject(1f, v, positionStart);
        var p2 = GetPointDistanceFromObject(d, Perp(v), p1);
        return Normalise(p2 - positionStart);
    }

    /// <summary>True when turning about y the increasing way is not longer than the decreasing way.</summary>
    public static bool GetRotateDirection(Quaternion from, Quaternion to)
    {
        float a = EulerMath.ToEuler(from).Y, b = EulerMath.ToEuler(to).Y;
        float increasing, decreasing;
        if (a <= b)
        {
            increasing = b - a;
            decreasing = a + 360f - b;
        }
        else
        {
            increasing = 360f - a + b;
            decreasing = a - b;
        }
        return increasing <= decreasing;
    }

    public static void LookAtToDirection(Vector3 diretion, GameObject objLookAt, float speedLockAt) =>
        TurnTowards(diretion.X, diretion.Y, 0f, objLookAt, speedLockAt);

    public static void LookAtToDirectionAngleDetal(Vector3 diretion, GameObject objLookAt, float AngleDetal, float speedLockAt) =>
        TurnTowards(diretion.X, diretion.Y, AngleDetal, objLookAt, speedLockAt);

    public static void LookAtToPosition(Vector3 position, GameObject objLookAt, float speedRotate)
    {
        var d = position - objLookAt.Transform.Position;
        TurnTowards(d.X, d.Y, 0f, objLookAt, speedRotate);
    }

    public static void LookAtToPositionAngleDetal(Vector3 position, GameObject objLookAt, float AngleDetal, float speedRotate)
    {
        var d = position - objLookAt.Transform.Position;
        TurnTowards(d.X, d.Y, AngleDetal, objLookAt, speedRotate);
    }

    /// <summary>One step of turning about z to the heading of (dx, dy), whose 0 points down the y axis.</summary>
    private static void TurnTowards(float dx, float dy, float extraDegrees, GameObject obj, float speed)
    {
        float degrees = MathF.Atan2(dy, dx) * 57.29578f + 90f + extraDegrees;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        var t = obj.Transform;
        t.Rotation = Quaternion.Slerp(t.Rotation, target, Engine.Time.DeltaTime * speed);
    }

    private static Vector3 Normalise(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    private static Vector3 Perp(Vector3 v) => new(v.Y, -v.X, 0f);
}
