namespace Engine.Tweens;

/// <summary>A timeline of tweens, intervals and callbacks that plays as one tween.</summary>
/// <remarks>
/// <para>Build it in the frame it is made, before it starts: <see cref="Append"/> places a tween at the current end,
/// <see cref="Join"/> at the start of the item added last, <see cref="Insert"/> at a given time;
/// <see cref="AppendInterval"/> extends the end; <see cref="AppendCallback"/> and <see cref="InsertCallback"/> place
/// callbacks. An added tween must be new (not started, not nested elsewhere, finite loops, not speed-based); from
/// then on the sequence owns its time: its delay, loops and ease still apply inside its slot, but it no longer plays
/// by itself, cannot be paused or completed on its own, and dies with the sequence.</para>
/// <para>Each pass moves the timeline forward and brings every item up to the new time in order of start time
/// (then order of adding): so a tween that ends and a callback or tween that starts at the same moment run in that
/// order even within one long frame, and a tween starts (reads its start values, raises OnStart) only when the
/// timeline reaches it. A callback runs once per forward pass over its time.</para>
/// <para>Loops: with <see cref="Tweens.LoopType.Restart"/> every loop first plays the timeline to its end, then
/// rewinds every started tween to its start value (last added first) and plays again; with
/// <see cref="Tweens.LoopType.Yoyo"/> the timeline plays backward on odd loops, applying values without raising
/// callbacks. The default ease of a sequence is <see cref="Ease.Linear"/>; another ease warps its timeline.</para>
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastStart;
    private double _position;
    private int _loop;

    /// <summary>Makes an empty sequence on the current host (also <see cref="Tweening.Sequence"/>).</summary>
    public Sequence()
        : base(Ease.Linear) => Activate();

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(tween, LoopDuration);

    /// <summary>Adds <paramref name="tween"/> to run together with the item added last (at its start time).</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(tween, CheckTime(atTime));

    /// <summary>Extends the end of the sequence by <paramref name="seconds"/> of waiting.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        TweenArguments.CheckDuration(seconds);
        _lastStart = LoopDuration;
        LoopDuration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(callback, LoopDuration);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds from the start of the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(callback, CheckTime(atTime));

    internal bool HoldsTweenOf(object target)
    {
        foreach (var entry in _entries)
        {
            if (entry.Tween is { IsActive: true } tween &&
                (Equals(tween.Target, target) || (tween is Sequence nested && nested.HoldsTweenOf(target))))
                return true;
        }
        return false;
    }

    /// <summary>Kills the nested tweens of <paramref name="target"/>; the sequence plays on without them.</summary>
    internal int KillNested(object target)
    {
        var killed = 0;
        foreach (var entry in _entries)
        {
            if (entry.Tween is not { IsActive: true } tween)
                continue;
            if (Equals(tween.Target, target))
            {
                tween.KillCore();
                killed++;
            }
            else if (tween is Sequence nested)
            {
                killed += nested.KillNested(target);
            }
        }
        return killed;
    }

    private protected override void Startup()
    {
    }

    private protected override void Apply(int loop, double progress)
    {
        var duration = LoopDuration;
        var target = Ease == Ease.Linear ? progress * duration : Eased(progress) * duration;
        if (loop < _loop)
            _loop = loop;
        while (_loop < loop)
        {
            var forward = LoopType == LoopType.Restart || (_loop & 1) == 0;
            MovePosition(forward ? duration : 0);
            if (!IsActive)
                return;
            if (LoopType == LoopType.Restart)
                Rewind();
            _loop++;
        }
        MovePosition(target);
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
            entry.Tween?.KillCore();
    }

    private protected override void OnAbandoned()
    {
        foreach (var entry in _entries)
            entry.Tween?.Abandon();
    }

    private void MovePosition(double to)
    {
        if (to >= _position)
        {
            _position = to;
            foreach (var entry in _entries)
            {
                if (!IsActive)
                    return;
                if (entry.Callback is { } callback)
                {
                    if (!entry.Fired && entry.At <= to + TimeTolerance)
                    {
                        entry.Fired = true;
                        callback();
                    }
                    continue;
                }
                var tween = entry.Tween!;
                // Not reached yet: after a restart or a backward pass it already shows its start value, and moving
                // it would put that value over the earlier tweens of the same property.
                if (!tween.IsActive || to < entry.At - TimeTolerance)
                    continue;
                if (TweenTargets.IsGone(tween.Target))
                    tween.KillCore();
                else
                    tween.MoveTo(to - entry.At);
            }
            return;
        }

        _position = to;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Callback is not null)
            {
                if (entry.At > to + TimeTolerance || to <= 0)
                    entry.Fired = false;
            }
            else if (entry.Tween is { IsActive: true, HasStarted: true } tween)
            {
                tween.MoveTo(Math.Max(0, to - entry.At));
            }
        }
    }

    private void Rewind()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            entry.Fired = false;
            if (entry.Tween is { IsActive: true, HasStarted: true } tween)
                tween.MoveTo(0);
        }
        _position = 0;
    }

    private Sequence Place(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        for (Tween? owner = this; owner is not null; owner = owner.Owner)
        {
            if (ReferenceEquals(owner, tween))
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }
        if (!tween.IsActive)
            throw new ArgumentException("A dead tween cannot join a sequence.", nameof(tween));
        if (tween.Owner is not null)
            throw new ArgumentException("The tween is already part of a sequence.", nameof(tween));
        if (tween.HasAdvanced)
            throw new ArgumentException("A tween that has started playing cannot join a sequence.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("An endless tween cannot join a sequence.", nameof(tween));
        if (tween.SpeedBased)
            throw new ArgumentException("A speed-based tween cannot join a sequence; give it a duration.", nameof(tween));

        tween.Owner = this;
        Add(new Entry(at, tween, null));
        LoopDuration = Math.Max(LoopDuration, at + tween.TotalSpan);
        return this;
    }

    private Sequence PlaceCallback(Action callback, double at)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        Add(new Entry(at, null, callback));
        LoopDuration = Math.Max(LoopDuration, at);
        return this;
    }

    private void Add(Entry entry)
    {
        var index = _entries.FindIndex(e => e.At > entry.At);
        if (index < 0)
            _entries.Add(entry);
        else
            _entries.Insert(index, entry);
        _lastStart = entry.At;
    }

    private void EnsureOpen()
    {
        if (!IsActive)
            throw new InvalidOperationException("The sequence is dead.");
        if (HasAdvanced || Owner is not null)
            throw new InvalidOperationException("A sequence cannot change once it has started playing or is nested in another.");
    }

    private static double CheckTime(float atTime)
    {
        if (!(atTime >= 0f) || float.IsInfinity(atTime))
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A time in a sequence is zero or more seconds.");
        return atTime;
    }

    private sealed class Entry(double at, Tween? tween, Action? callback)
    {
        public double At { get; } = at;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Fired { get; set; }
    }
}
