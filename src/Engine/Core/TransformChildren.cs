using System.Collections;

namespace QX.Engine;

/// <summary>
/// A read-only view of a transform's children in sibling order. A foreach over it uses a struct enumerator, so walking
/// the tree every frame allocates nothing; it is still an <see cref="IReadOnlyList{T}"/> for code that wants one.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
