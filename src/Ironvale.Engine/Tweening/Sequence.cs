using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>A timeline of tweens, intervals and callbacks that plays, loops and stops as one tween.</summary>
/// <remarks>
/// <para>Tweens added to a sequence belong to it: the runner no longer plays them, and they follow the
/// sequence's clock, pauses and stops. A child's delay and loops count towards its length on the timeline
/// (an endless child plays once there). The timeline is fixed when the sequence first begins (after its
/// own delay); adding to it afterwards is ignored with a warning. A tween can join only one sequence, and
/// only before it has started playing.</para>
/// <para>Children read their start values the first time the playhead reaches them and keep them, so a
/// looping sequence replays the same motion. On a Restart loop the whole timeline is rewound to its start
/// (children shown at their start values, latest first) before the next play; a yo-yo turns round and
/// plays the timeline backwards. Incremental loops play as Restart.</para>
/// <para>Callbacks fire when the playhead passes them in either direction, so a yo-yo sequence fires each
/// on every play, and one at a turning point fires once there. Children's own OnStarted and OnCompleted
/// fire only the first time they start and finish. A child whose target is destroyed is skipped for the
/// rest of the sequence without being touched; the rest of the sequence plays on.</para>
/// </remarks>
public sealed class Sequence : Tween
{
    private enum Slot : byte { Append, Join, Insert, Interval, AppendCallback, InsertCallback }

    private struct Item
    {
        public Slot Slot;
        public Tween? Child;
        public Action? Callback;
        public double At;
        public double Start;
        public double End;
    }

    private readonly List<Item> _items = new();
    private bool _laidOut;
    private double _length;

    internal Sequence() : base(0f) { }

    /// <summary>Adds a tween after everything already on the timeline.</summary>
    public Sequence Append(Tween tween) => AddTween(Slot.Append, 0.0, tween, nameof(Append));

    /// <summary>Adds a tween that starts together with the tween added just before it (at 0 when there is none).</summary>
    public Sequence Join(Tween tween) => AddTween(Slot.Join, 0.0, tween, nameof(Join));

    /// <summary>Adds a tween starting <paramref name="atTime"/> seconds into the timeline, overlapping whatever is there.</summary>
    public Sequence Insert(float atTime, Tween tween) => AddTween(Slot.Insert, ValidSeconds(atTime, "insert time"), tween, nameof(Insert));

    /// <summary>Adds an empty gap after everything already on the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange(nameof(AppendInterval))) return this;
        _items.Add(new Item { Slot = Slot.Interval, At = ValidSeconds(seconds, "interval") });
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(Slot.AppendCallback, 0.0, callback, nameof(AppendCallback));

    /// <summary>Adds a callback <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float atTime, Action callback) =>
        AddCallback(Slot.InsertCallback, ValidSeconds(atTime, "callback time"), callback, nameof(InsertCallback));

    internal override double PlayLength => _laidOut ? _length : Layout(commit: false);

    internal override void LockIntoSequence()
    {
        base.LockIntoSequence();
        EnsureLaidOut();
    }

    internal override string Describe() => Target is null ? "Sequence" : $"Sequence on {Target}";

    private Sequence AddTween(Slot slot, double at, Tween? tween, string method)
    {
        if (!CanChange(method)) return this;
        string? problem = tween switch
        {
            null => "no tween was given",
            _ when ReferenceEquals(tween, this) => "a sequence cannot contain itself",
            { Parent: not null } => "the tween already belongs to a sequence",
            { HasBegun: true } => "the tween has already started playing on its own",
            { IsLive: false } => "the tween was already stopped or completed",
            Sequence s when IsInside(s) => "the sequence would contain itself",
            _ => null,
        };
        if (problem is not null)
        {
            Log.Warning($"{Describe()}.{method} ignored: {problem}.");
            return this;
        }
        tween!.Parent = this;
        _items.Add(new Item { Slot = slot, Child = tween, At = at });
        return this;
    }

    private Sequence AddCallback(Slot slot, double at, Action? callback, string method)
    {
        if (!CanChange(method)) return this;
        if (callback is null)
        {
            Log.Warning($"{Describe()}.{method} ignored: no callback was given.");
            return this;
        }
        _items.Add(new Item { Slot = slot, Callback = callback, At = at });
        return this;
    }

    private bool CanChange(string method)
    {
        if (!_laidOut) return true;
        Log.Warning($"{Describe()}.{method} ignored: the sequence has already started.");
        return false;
    }

    private bool IsInside(Sequence other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    private void EnsureLaidOut()
    {
        if (_laidOut) return;
        _length = Layout(commit: true);
        _laidOut = true;
    }

    /// <summary>Places every item on the timeline and returns its length; with <paramref name="commit"/> it also fixes children and orders items by start.</summary>
    private double Layout(bool commit)
    {
        double end = 0.0;
        double anchor = 0.0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            switch (item.Slot)
            {
                case Slot.Append:
                case Slot.Join:
                case Slot.Insert:
                {
                    var child = item.Child!;
                    if (commit) child.LockIntoSequence();
                    double start = item.Slot switch { Slot.Append => end, Slot.Join => anchor, _ => item.At };
                    anchor = start;
                    item.Start = start;
                    item.End = start + child.Span;
                    end = Math.Max(end, item.End);
                    break;
                }
                case Slot.Interval:
                    item.Start = end;
                    end += item.At;
                    item.End = end;
                    break;
                case Slot.AppendCallback:
                    item.Start = item.End = end;
                    break;
                default:
                    item.Start = item.End = item.At;
                    end = Math.Max(end, item.At);
                    break;
            }
            if (commit) _items[i] = item;
        }
        if (commit) SortByStart();
        return end;
    }

    // Stable, so items sharing a start keep the order they were added in (a callback appended after a
    // tween fires after that tween's end is shown, and before the next tween starts).
    private void SortByStart()
    {
        for (int i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].Start > item.Start)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private protected override void OnBegin()
    {
        if (LoopKind == LoopType.Incremental)
        {
            // Only a yo-yo plays backwards and only a yo-yo skips the rewind, so the rest already restarts.
            Log.Warning($"{Describe()}: sequences cannot loop incrementally; playing Restart loops.");
        }
        EnsureLaidOut();
    }

    private protected override void RenderSegment(int loop, double from, double to, bool includeFrom)
    {
        bool backwards = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        MoveHead(TimelineTime(from, backwards), TimelineTime(to, backwards), includeFrom);
    }

    private double TimelineTime(double playTime, bool backwards)
    {
        double d = _length;
        if (d <= 0.0) return 0.0;
        var ease = EaseSetting;
        if (ease == Ease.Unset) return backwards ? d - playTime : playTime;
        double f = playTime / d;
        if (backwards) f = 1.0 - f;
        return d * Easing.Evaluate(ease, (float)f);
    }

    private protected override void OnLoopBoundary(bool forward)
    {
        if (LoopKind == LoopType.Yoyo) return;
        if (forward) RestAtStart();
        else RestAtEnd();
    }

    private protected override void RestAtStart()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Child?.Rewind();
    }

    private protected override void RestAtEnd()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Child?.FastForward();
    }

    /// <summary>Moves the timeline playhead from <paramref name="a"/> to <paramref name="b"/>, showing every child it touches and firing every callback it passes.</summary>
    private void MoveHead(double a, double b, bool includeFrom)
    {
        if (b >= a)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                if (Interrupted()) return;
                var item = _items[i];
                if (item.Child is { } child)
                {
                    if (item.End >= a && item.Start <= b) Show(child, b - item.Start, item.End - item.Start);
                }
                else if (item.Callback is { } callback)
                {
                    double c = item.Start;
                    if ((c > a && c <= b) || (includeFrom && c == a)) Invoke(callback, "sequence callback");
                }
            }
        }
        else
        {
            // Backwards, later children are shown first so the earliest one decides a shared property.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (Interrupted()) return;
                var item = _items[i];
                if (item.Child is { } child)
                {
                    if (item.End >= b && item.Start <= a) Show(child, b - item.Start, item.End - item.Start);
                }
                else if (item.Callback is { } callback)
                {
                    double c = item.Start;
                    if ((c < a && c >= b) || (includeFrom && c == a)) Invoke(callback, "sequence callback");
                }
            }
        }
    }

    private void Show(Tween child, double local, double span)
    {
        try
        {
            child.RenderAt(Math.Clamp(local, 0.0, span));
        }
        catch (Exception ex)
        {
            Log.Error($"{child.Describe()} in {Describe()} failed and was stopped: {ex}");
            child.Halt();
        }
    }
}
