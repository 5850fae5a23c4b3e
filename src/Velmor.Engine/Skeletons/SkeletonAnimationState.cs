namespace Velmor.Engine.Skeletons;

/// <summary>An animation playing (or queued) on a track of a <see cref="SkeletonAnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationData animation, bool loop, float delay)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    public int TrackIndex { get; }

    public SkeletonAnimationData Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Speed of this entry (times the state's).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played since the entry started (not wrapped).</summary>
    public float TrackTime { get; set; }

    /// <summary>For a queued entry: seconds of the previous entry after which it starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f)
            {
                return 0f;
            }

            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping entry has played to its end (or a looping one has played once).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;

    /// <summary>Each time the animation reaches its end (every loop when looping).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>The entry was replaced or its track cleared.</summary>
    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal TrackEntry? Next { get; set; }

    internal bool Started { get; set; }

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}";
}

/// <summary>
/// Plays animations on numbered tracks (higher tracks pose over lower ones) and reports their start, each
/// completion, end and their events, as the entry's events and the state's own. <see cref="Update"/> moves time
/// and fires what it passed; <see cref="Apply"/> poses a skeleton. A new animation on a track starts from its
/// first frame with the slots back at their setup attachments and colours.
/// </summary>
public sealed class SkeletonAnimationState
{
    private readonly List<TrackEntry?> tracks = [];
    private readonly List<SkeletonEvent> passed = [];
    private bool slotsNeedReset = true;

    public SkeletonAnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Speed of every track (0 pauses).</summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays the named animation on a track now; null (and a logged error) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var animation = Find(animationName);
        return animation == null ? null : SetAnimation(track, animation, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonAnimationData animation, bool loop)
    {
        if (track < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(track), "tracks are numbered from 0");
        }

        while (tracks.Count <= track)
        {
            tracks.Add(null);
        }

        var old = tracks[track];
        var entry = new TrackEntry(track, animation, loop, 0f);
        tracks[track] = entry;
        slotsNeedReset = true;
        if (old != null)
        {
            Raise(() => old.RaiseEnd(), () => End?.Invoke(old));
        }

        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one of the track: it starts <paramref name="delay"/> seconds into the
    /// one before it, or, with a delay of 0 or less, that many seconds before the one before it ends. On an empty
    /// track it is set at once.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay = 0f)
    {
        var animation = Find(animationName);
        if (animation == null)
        {
            return null;
        }

        var last = GetCurrent(track);
        if (last == null)
        {
            var entry = SetAnimation(track, animation, loop);
            entry.TrackTime = -MathF.Max(0f, delay);
            return entry;
        }

        while (last.Next != null)
        {
            last = last.Next;
        }

        var queued = new TrackEntry(track, animation, loop, delay <= 0f ? MathF.Max(0f, last.Animation.Duration + delay) : delay);
        last.Next = queued;
        return queued;
    }

    public void ClearTrack(int track)
    {
        var entry = GetCurrent(track);
        if (entry == null)
        {
            return;
        }

        tracks[track] = null;
        slotsNeedReset = true;
        Raise(() => entry.RaiseEnd(), () => End?.Invoke(entry));
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds (times the speeds), firing what it passes.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var t = 0; t < tracks.Count; t++)
        {
            var entry = tracks[t];
            if (entry == null)
            {
                continue;
            }

            if (!entry.Started)
            {
                entry.Started = true;
                Raise(() => entry.RaiseStart(), () => Start?.Invoke(entry));
                FireEvents(entry, -1f, entry.TrackTime); // keys at the very start fire once
            }

            var before = entry.TrackTime;
            entry.TrackTime += delta * entry.TimeScale;
            if (entry.TrackTime < 0f)
            {
                continue; // still waiting out a start delay
            }

            FireEvents(entry, before, entry.TrackTime);
            FireCompletions(entry, before, entry.TrackTime);

            if (tracks[t] == entry && entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                var carry = entry.TrackTime - next.Delay;
                tracks[t] = next;
                slotsNeedReset = true;
                Raise(() => entry.RaiseEnd(), () => End?.Invoke(entry));
                next.Started = true;
                Raise(() => next.RaiseStart(), () => Start?.Invoke(next));
                FireEvents(next, -1f, 0f);
                next.TrackTime = 0f;
                if (carry > 0f)
                {
                    // The time past the switch is played by the new entry in this same update.
                    FireEvents(next, 0f, carry);
                    FireCompletions(next, 0f, carry);
                    next.TrackTime = carry;
                }
            }
        }
    }

    /// <summary>Poses the skeleton: bones from their setup pose, then every track in order.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        if (slotsNeedReset)
        {
            skeleton.SetSlotsToSetupPose();
            slotsNeedReset = false;
        }

        foreach (var entry in tracks)
        {
            if (entry != null && entry.TrackTime >= 0f)
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime);
            }
        }
    }

    private void FireEvents(TrackEntry entry, float from, float to)
    {
        var timeline = entry.Animation.EventTimeline;
        if (timeline == null || to <= from)
        {
            return;
        }

        passed.Clear();
        var d = entry.Animation.Duration;
        if (!entry.Loop || d <= 0f)
        {
            timeline.Collect(from, MathF.Min(to, MathF.Max(d, 0f)), passed);
        }
        else
        {
            // A key at time k fires at every k + n * d the step passes; earlier loops first.
            for (var n = MathF.Floor(MathF.Max(from, 0f) / d); n * d <= to; n++)
            {
                timeline.Collect(from - (n * d), MathF.Min(to - (n * d), d), passed);
            }
        }

        foreach (var e in passed.ToArray())
        {
            Raise(() => entry.RaiseEvent(e), () => Event?.Invoke(entry, e));
        }
    }

    private void FireCompletions(TrackEntry entry, float before, float after)
    {
        var d = entry.Animation.Duration;
        int crossings;
        if (d <= 0f)
        {
            crossings = before < 0f || (before == 0f && after > 0f) ? 1 : 0;
        }
        else if (entry.Loop)
        {
            crossings = (int)MathF.Floor(after / d) - (int)MathF.Floor(MathF.Max(before, 0f) / d);
        }
        else
        {
            crossings = before < d && after >= d ? 1 : 0;
        }

        for (var i = 0; i < crossings; i++)
        {
            Raise(() => entry.RaiseComplete(), () => Complete?.Invoke(entry));
        }
    }

    private SkeletonAnimationData? Find(string name)
    {
        var animation = Data.FindAnimation(name);
        if (animation == null)
        {
            PlatformLog.Error($"Skeleton '{Data.Name}' has no animation '{name}'");
        }

        return animation;
    }

    private static void Raise(Action own, Action shared)
    {
        try
        {
            own();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }

        try
        {
            shared();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }
}
