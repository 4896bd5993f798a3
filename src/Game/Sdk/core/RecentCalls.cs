using System.Collections;

namespace OmbrixSDKSlim;

/// <summary>The most recent calls a service front received, oldest first; older entries drop off.</summary>
public sealed class RecentCalls(int i_Capacity = 128) : IReadOnlyList<string>
{
    private readonly Queue<string> m_Calls = new();

    public int Count => m_Calls.Count;
    public string this[int i_Index] => m_Calls.ElementAt(i_Index);

    public void Add(string i_Call)
    {
        if (m_Calls.Count == i_Capacity) m_Calls.Dequeue();
        m_Calls.Enqueue(i_Call);
    }

    public IEnumerator<string> GetEnumerator() => m_Calls.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
