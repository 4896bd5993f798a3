namespace QX.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Appended items follow each other, joined items start with the
/// previous item, inserted items start at a given time. A nested tween captures its start values when the playhead
/// first reaches it, so a later step continues from where an earlier one ended. Callbacks run each time the
/// playhead passes them going forward. The timeline itself plays linearly unless an ease is set on it.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        /// <summary>The callback ran, or the nested tween's completion was raised, in the current pass.</summary>
        public bool Done;
        public bool Touched;
    }

    private readonly List<Item> _items = [];
    private readonly List<Item> _pending = [];
    // items of a recycled sequence, kept for its next timeline
    private readonly Stack<Item> _spare = [];
    private float _length;
    private float _lastStart;
    private float _playhead;
    private bool _rendering;

    internal Sequence(TweenManager manager) : base(manager) => EaseKind = Ease.Linear;

    public override float Duration => _length;

    /// <summary>Nested tweens and callbacks on the timeline.</summary>
    public int ItemCount => _items.Count + _pending.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(_length, tween);

    /// <summary>Adds <paramref name="tween"/> starting with the previously added item.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> starting at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) => Add(CheckTime(time, nameof(time)), tween);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckNested(tween);
        RequireNotStarted();
        Shift(tween.DelaySeconds + tween.FullDuration);
        return Add(0f, tween);
    }

    /// <summary>Adds an empty gap at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _length += CheckTime(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Adds an empty gap at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        RequireNotStarted();
        Shift(CheckTime(seconds, nameof(seconds)));
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(_length, callback);

    /// <summary>Adds a callback at <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback) => AddCallback(CheckTime(time, nameof(time)), callback);

    /// <summary>Adds a callback at the start of the previously added item.</summary>
    public Sequence JoinCallback(Action callback) => AddCallback(_lastStart, callback);

    private Sequence Add(float time, Tween tween)
    {
        CheckNested(tween);
        if (IsKilled) throw new InvalidOperationException("the sequence has been killed");
        tween.Parent = this;
        Manager.Detach(tween);
        var item = NewItem();
        item.Start = time + tween.DelaySeconds;
        item.Tween = tween;
        _lastStart = time;
        _length = MathF.Max(_length, item.Start + tween.FullDuration);
        Place(item);
        return this;
    }

    private Sequence AddCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsKilled) throw new InvalidOperationException("the sequence has been killed");
        _lastStart = time;
        _length = MathF.Max(_length, time);
        var item = NewItem();
        item.Start = time;
        item.Callback = callback;
        Place(item);
        return this;
    }

    private Item NewItem() => _spare.Count > 0 ? _spare.Pop() : new Item();

    internal override void Recycle() => Manager.Recycle(this);

    /// <summary>
    /// Empties the timeline of a killed sequence parked for reuse; nested value tweens marked recyclable go back to the
    /// manager with it.
    /// </summary>
    private protected override void OnRecycled()
    {
        Park(_items);
        Park(_pending);
        _length = 0f;
        _lastStart = 0f;
        _playhead = 0f;
        _rendering = false;
    }

    private void Park(List<Item> items)
    {
        foreach (var item in items)
        {
            if (item.Tween is { Recyclable: true, IsKilled: true, Parked: false } t)
            {
                t.Parent = null;
                t.Recycle();
            }
            item.Tween = null;
            item.Callback = null;
            item.Start = 0f;
            item.Done = false;
            item.Touched = false;
            _spare.Push(item);
        }
        items.Clear();
    }

    private void CheckNested(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Manager != Manager) throw new ArgumentException("the tween belongs to another scene", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.IsKilled) throw new ArgumentException("the tween has been killed", nameof(tween));
        if (tween.IsStarted) throw new ArgumentException("a tween that has started cannot join a sequence", nameof(tween));
        if (tween.LoopCount < 0) throw new ArgumentException("a tween that loops forever cannot join a sequence", nameof(tween));
    }

    private void RequireNotStarted()
    {
        if (IsStarted) throw new InvalidOperationException("a sequence that has started cannot be prepended to");
    }

    private static float CheckTime(float seconds, string name) =>
        seconds >= 0f && !float.IsInfinity(seconds)
            ? seconds
            : throw new ArgumentOutOfRangeException(name, seconds, "time must be a finite number of seconds ≥ 0");

    private void Shift(float by)
    {
        foreach (var item in _items) item.Start += by;
        foreach (var item in _pending) item.Start += by;
        _length += by;
        _lastStart += by;
    }

    /// <summary>Keeps the items ordered by start time, items with equal times in the order they were added.</summary>
    private void Place(Item item)
    {
        if (_rendering) { _pending.Add(item); return; }
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private protected override void OnStartup() { }

    private protected override void Render(float passTime, bool backward)
    {
        // a backward pass mirrors time before the ease, as value tweens do
        float pos = backward ? _length - passTime : passTime;
        if (_length <= 0f) pos = 0f;
        else if (EaseKind != Ease.Linear) pos = Math.Clamp(Easing.Evaluate(EaseKind, pos / _length) * _length, 0f, _length);

        _rendering = true;
        try
        {
            if (pos < _playhead) RewindAfter(pos);
            PlayUpTo(pos, forward: !backward);
        }
        finally
        {
            _rendering = false;
            _playhead = pos;
            if (_pending.Count > 0) MergePending();
        }
    }

    /// <summary>Puts the items that start after <paramref name="pos"/> back to their start, latest first.</summary>
    private void RewindAfter(float pos)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Start <= pos + TimeEpsilon) break;
            item.Done = false;
            var t = item.Tween;
            if (t is not null && item.Touched && !t.IsKilled && t.Elapsed > 0f && t.TargetAlive) t.SetPosition(0f);
        }
    }

    private void PlayUpTo(float pos, bool forward)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Start > pos + TimeEpsilon) break;
            if (item.Callback is not null)
            {
                if (forward && !item.Done)
                {
                    item.Done = true;
                    Invoke(item.Callback);
                }
            }
            else
            {
                var t = item.Tween!;
                if (t.IsKilled || !t.TargetAlive) continue;
                float full = t.FullDuration;
                float local = pos - item.Start;
                if (local >= full - TimeEpsilon) local = full;
                else if (local < 0f) local = 0f;
                bool first = !item.Touched;
                if (first)
                {
                    item.Touched = true;
                    t.Start();
                    if (t.IsKilled) continue;
                }
                // a step at its end that has not ended in this pass plays its end again (a zero-length step has not moved)
                bool endsAgain = forward && !item.Done && local >= full;
                if (!first && !endsAgain && (local == t.Elapsed || (item.Done && local >= full))) continue;
                if (local < full) item.Done = false;
                bool ended = t.SetPosition(local);
                if (ended && forward && !item.Done)
                {
                    item.Done = true;
                    t.RaiseNestedComplete();
                }
            }
            if (IsKilled) return;
        }
    }

    private protected override void OnPassStarted()
    {
        foreach (var item in _items) item.Done = false;
        if (LoopKind == LoopType.Restart)
        {
            RewindAfter(-1f);
            _playhead = 0f;
        }
    }

    private void MergePending()
    {
        foreach (var item in _pending)
        {
            int i = _items.Count;
            while (i > 0 && _items[i - 1].Start > item.Start) i--;
            _items.Insert(i, item);
        }
        _pending.Clear();
    }

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.MarkKilled();
        foreach (var item in _pending) item.Tween?.MarkKilled();
    }
}
