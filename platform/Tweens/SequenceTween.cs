/*
 * Plays a timeline by turning each move of its own position into moves of its children and calls
 * of its callbacks. The Add methods keep both lists sorted by time and track the pass length and
 * the append position, and Prepare measures the children again before the first move. The base
 * class then calls Apply, which splits the move into passes; RunPass picks the direction of each.
 * Callbacks are user code that may kill the sequence, so the loops keep checking Dead.
 */
namespace Stoneleaf.Platform.Tweens;

/// <summary>A pooled timeline of tweens and callbacks placed at times; it alone drives the tweens placed in it.</summary>
internal sealed class SequenceTween : Tween
{
    private readonly List<(double At, Tween Tween)> _children = [];
    private readonly List<(double At, Action Callback)> _callbacks = [];
    private double _duration;
    private double _cursor;
    /// <summary>
    /// True until the first Apply after a reset. It lets callbacks at time 0 run at the very start,
    /// which the open lower bound in RunForwards would otherwise skip.
    /// </summary>
    private bool _firstPassPending;

    internal override double PassDuration => _duration;

    internal double AppendCursor => _cursor;

    internal List<(double At, Tween Tween)> Children => _children;

    internal override void Reset(TweenRunner runner)
    {
        base.Reset(runner);
        // Must follow the base reset, which sets OutQuad.
        Ease = Ease.Linear;
        _children.Clear();
        _callbacks.Clear();
        _duration = 0;
        _cursor = 0;
        _firstPassPending = true;
    }

    internal void AddChild(double at, Tween tween)
    {
        tween.Parent = this;
        var index = _children.Count;
        // Only strictly later entries are passed, so equal times keep the order they were added
        // in: 2 placed into 1, 2, 3 goes to index 2.
        while (index > 0 && _children[index - 1].At > at)
        {
            index--;
        }

        _children.Insert(index, (at, tween));
        // Span includes the child's delay and loops: a delay of 1 and three passes of 2 seconds,
        // placed at 4, end at 11.
        _duration = Math.Max(_duration, at + tween.Span);
        _cursor = Math.Max(_cursor, at + tween.Span);
    }

    internal void AddCallback(double at, Action callback)
    {
        var index = _callbacks.Count;
        while (index > 0 && _callbacks[index - 1].At > at)
        {
            index--;
        }

        _callbacks.Insert(index, (at, callback));
        _duration = Math.Max(_duration, at);
    }

    internal void AddInterval(double seconds)
    {
        // Counts from the later of cursor and length, so a callback placed beyond the last tween
        // is respected: cursor 2, callback at 5 and a gap of 1 put the next append at 6.
        _cursor = Math.Max(_cursor, _duration) + seconds;
        _duration = Math.Max(_duration, _cursor);
    }

    internal override void Prepare()
    {
        // Children may have had their delay or loops changed after they were placed; measure again.
        foreach (var (at, tween) in _children)
        {
            // Children are moved by Goto, which does not prepare them, so it happens here. It must
            // come before Span is read, because a nested sequence can grow while it measures its
            // own children.
            tween.Ticked = true;
            tween.Prepare();
            _duration = Math.Max(_duration, at + tween.Span);
        }
    }

    internal void ClearChildren() => _children.Clear();

    protected override void OnStart()
    {
    }

    protected override void Apply(double from, double to)
    {
        var duration = _duration;
        var first = _firstPassPending;
        _firstPassPending = false;
        // Without a length PassOf would divide by zero, so whatever sits at time 0 is run once
        // here instead.
        if (duration <= 0)
        {
            if (first)
            {
                RunPass(0, 0, 0, includeStart: true);
            }

            return;
        }

        var fromPass = PassOf(from);
        var toPass = PassOf(to);
        // With passes of 2 seconds, a move from 1.5 to 4.5 runs 1.5 to 2 in pass 0, all of pass 1,
        // and 0 to 0.5 in pass 2.
        for (var pass = fromPass; pass <= toPass && !Dead; pass++)
        {
            var a = pass == fromPass ? from - (pass * duration) : 0;
            var b = pass == toPass ? to - (pass * duration) : duration;
            // A yoyo pass begins at the point where the previous one ended, so including its start
            // would run callbacks there twice. Other loop types jump back to 0 and have yet to run
            // theirs.
            var includeStart = pass == fromPass ? first : LoopType != LoopType.Yoyo;
            RunPass(pass, a, b, includeStart);
        }
    }

    protected override void FinishCurrentPass(double local)
    {
        // GotoEnd comes here only for endless loops, which have a length above zero, so the
        // division in PassOf holds.
        var pass = PassOf(local);
        RunPass(pass, local - (pass * _duration), _duration, includeStart: false);
    }

    private long PassOf(double local)
    {
        var loops = EffectiveLoops;
        var pass = (long)Math.Floor(local / _duration);
        // The end of the last pass belongs to that pass: three loops of 2 seconds at 6 give 3,
        // which is capped to pass 2.
        return loops > 0 ? Math.Min(pass, loops - 1) : pass;
    }

    private void RunPass(long pass, double a, double b, bool includeStart)
    {
        if (LoopType == LoopType.Yoyo && (pass & 1) == 1)
        {
            // Odd yoyo passes are mirrored: with a length of 2, going from 0.5 to 1.5 plays the
            // timeline from 1.5 back to 0.5.
            RunBackwards(_duration - a, _duration - b);
        }
        else
        {
            RunForwards(a, b, includeStart);
        }
    }

    // Callbacks and tweens run in time order, so a callback sees every tween placed before it at its end,
    // even when one frame crosses the whole timeline.
    private void RunForwards(double a, double b, bool includeStart)
    {
        var cursor = a;
        for (var i = 0; i < _callbacks.Count && !Dead; i++)
        {
            var (at, callback) = _callbacks[i];
            // The lower bound is open because the move that ended at a already ran the callbacks
            // there.
            if ((at > a || (includeStart && at == a)) && at <= b)
            {
                MoveChildrenForwards(cursor, at);
                cursor = at;
                if (!Dead)
                {
                    callback();
                }
            }
        }

        MoveChildrenForwards(cursor, b);
    }

    private void RunBackwards(double a, double b)
    {
        var cursor = a;
        for (var i = _callbacks.Count - 1; i >= 0 && !Dead; i--)
        {
            var (at, callback) = _callbacks[i];
            // Mirrors the forward rule: the starting point is left out and the end point included,
            // so a callback at the turn of a yoyo runs once.
            if (at < a && at >= b)
            {
                MoveChildrenBackwards(cursor, at);
                cursor = at;
                if (!Dead)
                {
                    callback();
                }
            }
        }

        MoveChildrenBackwards(cursor, b);
    }

    private void MoveChildrenForwards(double a, double b)
    {
        for (var i = 0; i < _children.Count && !Dead; i++)
        {
            var (at, tween) = _children[i];
            // Children crossed completely are included and clamped to their end: one at 1 spanning
            // 2 gets Goto(2) when the move is 0 to 5.
            if (!tween.Dead && at <= b && at + tween.Span >= a)
            {
                tween.Goto(Math.Clamp(b - at, 0, tween.Span));
            }
        }
    }

    private void MoveChildrenBackwards(double a, double b)
    {
        // Goes from last to first, so when two crossed children set the same value, the start of
        // the earlier one is what remains.
        for (var i = _children.Count - 1; i >= 0 && !Dead; i--)
        {
            var (at, tween) = _children[i];
            if (!tween.Dead && at <= a && at + tween.Span >= b)
            {
                tween.Goto(Math.Clamp(b - at, 0, tween.Span));
            }
        }
    }
}
