namespace Engine.Tweening;

/// <summary>Fluent settings of tweens; each returns the tween itself with its own type, for chaining.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float amplitude = float.NaN, float period = float.NaN) where T : Tween
    {
        tween.EaseKind = ease;
        tween.EaseAmplitude = amplitude;
        tween.EasePeriod = period;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Loops: a count, or -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = loopType;
        return tween;
    }

    public static T SetId<T>(this T tween, int id) where T : Tween
    {
        tween.IntId = id;
        return tween;
    }

    public static T SetId<T>(this T tween, string id) where T : Tween
    {
        tween.StringId = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs in unscaled time (true) or game time (false, the default).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.Unscaled = ignoreTimeScale;
        return tween;
    }

    /// <summary>Dies with this object (or the object of this component).</summary>
    public static T SetLink<T>(this T tween, EngineObject? owner) where T : Tween
    {
        tween.Link = owner is Component c ? c.GameObject : owner;
        return tween;
    }

    public static ValueTween<TV, TM> SetRelative<TV, TM>(this ValueTween<TV, TM> tween, bool relative = true)
        where TV : struct where TM : struct, ITweenMath<TV>
    {
        tween.Relative = relative;
        return tween;
    }

    /// <summary>
    /// A rotation keeps its end angles as given instead of taking the shortest way, so a turn from 0 to 360 goes
    /// once all the way round (relative turns too).
    /// </summary>
    public static ValueTween<System.Numerics.Vector3, Vector3Math> SetFullTurn(this ValueTween<System.Numerics.Vector3, Vector3Math> tween)
    {
        tween.EndResolver = null;
        return tween;
    }

    /// <summary>Plays from the given end value to the value the target has now, jumping to it at once.</summary>
    public static ValueTween<TV, TM> From<TV, TM>(this ValueTween<TV, TM> tween, bool relative = false)
        where TV : struct where TM : struct, ITweenMath<TV>
    {
        tween.Relative = relative;
        tween.SetFrom();
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }
}
