namespace Engine.Animation;

/// <summary>
/// An animation playing (or queued) on a track. Its callbacks: <see cref="Start"/> when it first plays,
/// <see cref="Complete"/> at the end of every pass (each loop of a looping entry), <see cref="End"/> when
/// it leaves the track (replaced, cleared, or followed by the entry queued after it), and
/// <see cref="Event"/> for each named event its animation raises.
/// </summary>
public sealed class TrackEntry : ITrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonClip Animation { get; }

    ISkeletonAnimationClip ITrackEntry.Animation => Animation;

    public bool Loop { get; set; }

    /// <summary>For a queued entry: seconds of the previous entry's track time after which this one takes over.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played (scaled by the time scales); negative while a first entry waits out its delay.</summary>
    public float TrackTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time within one pass that the pose is taken at.</summary>
    public float AnimationTime
    {
        get
        {
            float t = MathF.Max(TrackTime, 0f), d = Animation.Duration;
            if (d <= 0f) return 0f;
            return Loop ? t % d : MathF.Min(t, d);
        }
    }

    /// <summary>A once-through entry that has reached its end (it stays on the track holding its last pose).</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal bool Started;
    internal bool Ended;

    /// <summary>Track time at the previous update; below zero before the first, so events keyed at 0 fire.</summary>
    internal float PreviousTime = -1f;

    internal void Raise(AnimationState.EventKind kind, SkeletonEvent? e)
    {
        switch (kind)
        {
            case AnimationState.EventKind.Start: Start?.Invoke(this); break;
            case AnimationState.EventKind.Complete: Complete?.Invoke(this); break;
            case AnimationState.EventKind.End: End?.Invoke(this); break;
            default: Event?.Invoke(this, e!); break;
        }
    }

    public override string ToString() => $"{Animation.Name} (track {TrackIndex}{(Loop ? ", loop" : "")})";
}

/// <summary>
/// Plays a skeleton's animations on numbered tracks (higher tracks pose over lower ones). Set replaces what
/// a track plays; add queues after the last entry of the track. Callbacks run in order after each update,
/// so a listener may set or add animations safely.
/// </summary>
public sealed class AnimationState : IAnimationState
{
    internal enum EventKind : byte { Start, Complete, End, Event }

    private const int MaxPassesPerUpdate = 1000;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry Entry, EventKind Kind, SkeletonEvent? Event)> _queue = new();
    private readonly List<SkeletonEvent> _scratch = new();
    private bool _draining;

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Speed factor for every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised for every entry of every track, after the entry's own callbacks.</summary>
    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>Receives an exception thrown by a callback; the remaining callbacks still run. Without one it is rethrown.</summary>
    public Action<Exception>? CallbackFailed { get; set; }

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>Changes whenever a track changes or time passes, so a pose knows when to be taken again.</summary>
    internal int Version { get; private set; }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    ITrackEntry? IAnimationState.GetCurrent(int track) => GetCurrent(track);

    /// <summary>Plays the animation at once on the track, replacing what it played and dropping what was queued.</summary>
    public TrackEntry SetAnimation(int track, SkeletonClip animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = new TrackEntry(track, animation, loop);
        Replace(track, entry);
        Drain();
        return entry;
    }

    /// <summary>The named animation of the data; null (nothing changes) when the data has none of that name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop) =>
        Data.FindAnimation(name) is { } animation ? SetAnimation(track, animation, loop) : null;

    ITrackEntry IAnimationState.SetAnimation(int track, ISkeletonAnimationClip animation, bool loop) =>
        SetAnimation(track, animation as SkeletonClip ?? Data.FindAnimation(animation.Name)
            ?? throw new ArgumentException($"'{animation.Name}' is not an animation of {Data.Name}"), loop);

    /// <summary>
    /// Queues the animation after the last entry of the track. A delay of 0 or less counts from the end of
    /// that entry's current pass (a looping entry finishes the loop it is in); a positive delay counts
    /// seconds from that entry's start. On an empty track it plays after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, SkeletonClip animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = new TrackEntry(track, animation, loop);
        var last = GetCurrent(track);
        if (last == null)
        {
            entry.TrackTime = -MathF.Max(delay, 0f);
            Replace(track, entry);
            Drain();
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (delay <= 0f)
        {
            float d = last.Animation.Duration, played = MathF.Max(last.TrackTime, 0f);
            if (d <= 0f) delay += played;
            else if (last.Loop) delay += d * (1 + MathF.Floor(played / d));
            else delay += MathF.Max(d, played);
        }
        entry.Delay = MathF.Max(delay, 0f);
        last.Next = entry;
        Version++;
        return entry;
    }

    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay) =>
        Data.FindAnimation(name) is { } animation ? AddAnimation(track, animation, loop, delay) : null;

    /// <summary>Stops the track: its entry ends and the queue is dropped. The pose stays as it was.</summary>
    public void ClearTrack(int track)
    {
        if (GetCurrent(track) == null) return;
        Replace(track, null);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i] != null) Replace(i, null);
        Drain();
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds and runs the callbacks that became due.</summary>
    public void Update(float delta)
    {
        Version++;
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            float step = delta;
            while (entry != null)
            {
                if (!entry.Started)
                {
                    entry.Started = true;
                    Enqueue(entry, EventKind.Start);
                }
                Advance(entry, step * entry.TimeScale);
                var next = entry.Next;
                if (next == null || entry.TrackTime < next.Delay) break;
                // The queued entry takes over; the time past its delay is played on it at once.
                float overflow = (entry.TrackTime - next.Delay) / MathF.Max(entry.TimeScale, 1e-6f);
                entry.Next = null;
                EndEntry(entry);
                _tracks[i] = next;
                entry = next;
                step = overflow;
            }
        }
        Drain();
    }

    /// <summary>Poses the skeleton from every track (bones from their setup pose); false, leaving the pose alone, when no track plays.</summary>
    public bool Apply(Skeleton skeleton)
    {
        bool any = false;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            if (!any) skeleton.SetBonesToSetupPose();
            any = true;
            entry.Animation.Apply(skeleton, entry.AnimationTime);
        }
        return any;
    }

    private void Advance(TrackEntry entry, float delta)
    {
        float from = entry.PreviousTime, to = entry.TrackTime + delta;
        entry.TrackTime = to;
        entry.PreviousTime = to;
        if (to < 0f) return;
        var animation = entry.Animation;
        float d = animation.Duration;
        if (!entry.Loop || d <= 0f)
        {
            Collect(entry, from, MathF.Min(to, d));
            if (from < d && d <= to) Enqueue(entry, EventKind.Complete);
            return;
        }
        long firstPass = Math.Max((long)MathF.Floor(from / d), 0), lastPass = (long)MathF.Floor(to / d);
        if (lastPass - firstPass > MaxPassesPerUpdate) firstPass = lastPass - MaxPassesPerUpdate;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            float start = pass * d;
            float localFrom = pass == firstPass && from >= start ? from - start : -1f;
            float localTo = pass == lastPass ? to - start : d;
            Collect(entry, localFrom, localTo);
            if (pass < lastPass) Enqueue(entry, EventKind.Complete);
        }
    }

    private void Collect(TrackEntry entry, float from, float to)
    {
        _scratch.Clear();
        entry.Animation.CollectEvents(from, to, _scratch);
        foreach (var e in _scratch) _queue.Add((entry, EventKind.Event, e));
    }

    private void Replace(int track, TrackEntry? entry)
    {
        Version++;
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        _tracks[track] = entry;
        if (old != null)
        {
            old.Next = null;
            EndEntry(old);
        }
    }

    private void EndEntry(TrackEntry entry)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        Enqueue(entry, EventKind.End);
    }

    private void Enqueue(TrackEntry entry, EventKind kind) => _queue.Add((entry, kind, null));

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var (entry, kind, e) = _queue[i];
                try
                {
                    entry.Raise(kind, e);
                    switch (kind)
                    {
                        case EventKind.Start: Start?.Invoke(entry); break;
                        case EventKind.Complete: Complete?.Invoke(entry); break;
                        case EventKind.End: End?.Invoke(entry); break;
                        default: Event?.Invoke(entry, e!); break;
                    }
                }
                catch (Exception ex) when (CallbackFailed != null)
                {
                    CallbackFailed(ex);
                }
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
        }
    }
}
