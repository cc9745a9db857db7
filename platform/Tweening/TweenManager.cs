using Platform.Diagnostics;

namespace Platform.Tweening;

/// <summary>Runs every tween of the engine; advanced once per frame after the routines.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];

    // Set when a tween ends or joins a sequence: only then has the list anything to drop.
    private bool _someLeft;

    internal TweenManager()
    {
    }

    /// <summary>Tweens and sequences that are delayed or playing (members of sequences not counted on their own).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (Tween t in _tweens)
            {
                if (IsLive(t))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>True while a delayed or playing tween targets exactly <paramref name="target"/> (a sequence: it or a member).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (Tween t in _tweens)
        {
            if (IsLive(t) && t.Targets(target) && !t.HasDeadTarget())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Stops every tween whose target is exactly <paramref name="target"/>, and every sequence with such a member.
    /// With <paramref name="complete"/> each jumps to its end and runs its completion before this returns. Works on
    /// the tweens present at the call: tweens that a completion starts, on this target or any other, keep running.
    /// </summary>
    /// <returns>How many tweens were stopped.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int count = 0;
        foreach (Tween t in _tweens)
        {
            if (IsLive(t) && t.Targets(target))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return 0;
        }

        // A copy: completions may start, kill or finish tweens while we go.
        var matches = new List<Tween>(count);
        foreach (Tween t in _tweens)
        {
            if (IsLive(t) && t.Targets(target))
            {
                matches.Add(t);
            }
        }

        return Stop(matches, complete);
    }

    /// <summary>Stops every tween, completing each first when <paramref name="complete"/> is set.</summary>
    /// <returns>How many tweens were stopped.</returns>
    public int KillAll(bool complete = false)
    {
        return Stop(_tweens.FindAll(static t => IsLive(t)), complete);
    }

    /// <summary>Tweens the manager holds, live or waiting to be dropped at the next update.</summary>
    internal int HeldCount => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Advances scaled tweens by <paramref name="scaledDelta"/> and unscaled ones by <paramref name="unscaledDelta"/>.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        scaledDelta = Sanitize(scaledDelta);
        unscaledDelta = Sanitize(unscaledDelta);

        // Tweens created during this pass start at the next update.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!IsLive(t))
            {
                continue;
            }

            if (t.HasDeadTarget())
            {
                t.End(completed: false);
                continue;
            }

            try
            {
                t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                // A failing setter or callback costs only its own tween.
                Log.Exception(e, t.Target);
                t.End(completed: false);
            }
        }

        if (_someLeft)
        {
            _someLeft = false;
            _tweens.RemoveAll(static t => !IsLive(t));
        }
    }

    /// <summary>A tween of this manager ended or joined a sequence, so the next update drops it from the list.</summary>
    internal void NoteLeft() => _someLeft = true;

    private static int Stop(List<Tween> tweens, bool complete)
    {
        int stopped = 0;
        foreach (Tween t in tweens)
        {
            // An earlier completion may already have stopped this one.
            if (!t.IsActive)
            {
                continue;
            }

            t.Kill(complete);
            stopped++;
        }

        return stopped;
    }

    private static bool IsLive(Tween t) => t.IsActive && t.Parent is null;

    private static float Sanitize(float delta) => float.IsFinite(delta) && delta > 0f ? delta : 0f;
}
