namespace QX.Engine;

/// <summary>
/// Components that receive one per-frame hook, kept sorted by (execution order, creation sequence).
/// Removal only clears a membership flag; the list is compacted after each pass, so a pass never skips or repeats.
/// </summary>
internal sealed class HookList(HookKind kind)
{
    private readonly List<Component> _items = [];
    private readonly List<Component> _pending = [];
    private bool _needsCompaction;

    public HookKind Kind { get; } = kind;
    public int Count => _items.Count;

    public void Add(Component c)
    {
        ref bool member = ref Member(c);
        if (member) return;
        member = true;
        ref bool listed = ref Listed(c);
        if (listed) return; // still physically present from before a quick remove/add
        listed = true;
        _pending.Add(c);
    }

    public void Remove(Component c)
    {
        ref bool member = ref Member(c);
        if (!member) return;
        member = false;
        _needsCompaction = true;
    }

    /// <summary>Runs <paramref name="call"/> on every member, members added during the pass waiting for the next one.</summary>
    public void Run(Scene scene)
    {
        MergePending();
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _items[i];
            if (!Member(c) || c.SceneObject.IsDestroyQueued) continue;
            scene.Invoke(c, Kind);
        }
        if (_needsCompaction) Compact();
    }

    private void MergePending()
    {
        if (_pending.Count == 0) return;
        foreach (var c in _pending)
        {
            int index = _items.BinarySearch(c, OrderComparer.Instance);
            _items.Insert(index < 0 ? ~index : index, c);
        }
        _pending.Clear();
    }

    private void Compact()
    {
        CompactList(_items);
        CompactList(_pending);
        _needsCompaction = false;
    }

    private void CompactList(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Member(c)) list[w++] = c;
            else Listed(c) = false;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private ref bool Member(Component c)
    {
        switch (Kind)
        {
            case HookKind.Update: return ref c.InUpdate;
            case HookKind.FixedUpdate: return ref c.InFixed;
            default: return ref c.InLate;
        }
    }

    private ref bool Listed(Component c)
    {
        switch (Kind)
        {
            case HookKind.Update: return ref c.ListedUpdate;
            case HookKind.FixedUpdate: return ref c.ListedFixed;
            default: return ref c.ListedLate;
        }
    }
}

internal enum HookKind { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, OnTransformParentChanged }

internal sealed class OrderComparer : IComparer<Component>
{
    public static readonly OrderComparer Instance = new();

    /// <summary>
    /// The same order as a delegate made once: sorting with an <see cref="IComparer{T}"/> makes a new delegate of
    /// its Compare on every call.
    /// </summary>
    public static readonly Comparison<Component> Comparison = Instance.Compare;

    public int Compare(Component? x, Component? y)
    {
        int c = x!.ExecutionOrder.CompareTo(y!.ExecutionOrder);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}
