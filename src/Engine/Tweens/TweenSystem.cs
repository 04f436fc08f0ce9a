using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Tweens;

/// <summary>Advances the tweens of one host in the frame's tween pass: scaled ones first, then real-time ones.</summary>
/// <remarks>
/// <para>Added lazily by the first tween made on a host (<see cref="EngineHost.GetOrAddSystem{T}"/>); reach it through
/// <see cref="Tweening"/>. Tweens advance in the order they were made. A tween made inside a tween callback joins
/// after the pass and first advances in the next frame.</para>
/// <para>Steady state allocates nothing: the list is compacted in place and tweens made during the pass wait in a
/// second, reused list. Disposing the host drops every tween without raising callbacks.</para>
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _joining = new();
    private bool _advancing;

    /// <summary>Tweens that play on their own and are still active (nested tweens are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsActive && tween.Owner is null)
                    count++;
            }
            foreach (var tween in _joining)
            {
                if (tween.IsActive && tween.Owner is null)
                    count++;
            }
            return count;
        }
    }

    internal void Register(Tween tween) => (_advancing ? _joining : _tweens).Add(tween);

    protected override void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
        _advancing = true;
        try
        {
            if (AdvanceAll(deltaTime, realTime: false))
                AdvanceAll(unscaledDeltaTime, realTime: true);
        }
        finally
        {
            _advancing = false;
        }
        Compact();
    }

    protected override void OnDetached()
    {
        foreach (var tween in _tweens)
            tween.Abandon();
        foreach (var tween in _joining)
            tween.Abandon();
        _tweens.Clear();
        _joining.Clear();
    }

    /// <summary>Kills the tweens of <paramref name="target"/>, nested ones included; see <see cref="Tweening.Kill"/>.</summary>
    internal int Kill(object target, bool complete)
    {
        var killed = 0;
        // Tweens that callbacks make during this call are new; they are not part of what was asked to stop.
        var tweens = _tweens.Count;
        var joining = _joining.Count;
        for (var i = 0; i < tweens; i++)
            killed += KillIn(_tweens[i], target, complete);
        for (var i = 0; i < joining; i++)
            killed += KillIn(_joining[i], target, complete);
        return killed;
    }

    /// <summary>Completes the tweens of <paramref name="target"/> that play on their own; see <see cref="Tweening.Complete"/>.</summary>
    internal int Complete(object target)
    {
        var completed = 0;
        var tweens = _tweens.Count;
        var joining = _joining.Count;
        for (var i = 0; i < tweens + joining; i++)
        {
            var tween = i < tweens ? _tweens[i] : _joining[i - tweens];
            if (!tween.IsActive || tween.Owner is not null || !Equals(tween.Target, target) || tween.Loops < 0)
                continue;
            tween.Complete();
            completed++;
        }
        return completed;
    }

    internal int KillAll(bool complete)
    {
        var killed = 0;
        var tweens = _tweens.Count;
        var joining = _joining.Count;
        for (var i = 0; i < tweens + joining; i++)
        {
            var tween = i < tweens ? _tweens[i] : _joining[i - tweens];
            if (!tween.IsActive || tween.Owner is not null)
                continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Owner is null && IsTweening(tween, target))
                return true;
        }
        foreach (var tween in _joining)
        {
            if (tween.Owner is null && IsTweening(tween, target))
                return true;
        }
        return false;
    }

    private static bool IsTweening(Tween tween, object target) =>
        tween.IsActive && (Equals(tween.Target, target) || (tween is Sequence sequence && sequence.HoldsTweenOf(target)));

    private static int KillIn(Tween tween, object target, bool complete)
    {
        if (!tween.IsActive || tween.Owner is not null)
            return 0;
        if (Equals(tween.Target, target))
        {
            tween.Kill(complete);
            return 1;
        }
        return tween is Sequence sequence ? sequence.KillNested(target) : 0;
    }

    /// <returns>Whether a tween of the other kind was passed over.</returns>
    private bool AdvanceAll(float deltaTime, bool realTime)
    {
        // The list itself does not change while advancing: new tweens wait in the joining list.
        var tweens = CollectionsMarshal.AsSpan(_tweens);
        var skippedOther = false;
        foreach (var tween in tweens)
        {
            if (tween.IgnoreTimeScale != realTime)
            {
                skippedOther = true;
                continue;
            }
            if (tween.Owner is not null)
                continue;
            try
            {
                tween.Advance(deltaTime);
            }
            catch (Exception exception)
            {
                tween.Abandon();
                PlatformLog.Error($"A tween failed and was stopped: {exception}");
            }
        }
        return skippedOther;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Owner is null)
                _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        if (_joining.Count == 0)
            return;
        foreach (var tween in _joining)
        {
            if (tween.IsActive && tween.Owner is null)
                _tweens.Add(tween);
        }
        _joining.Clear();
    }
}
