using System.Collections;

/// <summary>
/// A fixed-capacity binary heap. Without a comparer, <c>type</c> 0 pops the smallest item first and any other
/// value the largest. Equal items come out in no promised order.
/// </summary>
public class PriorityQueue<T> : IEnumerable<T>
{
    readonly IComparer<T>? _comparer;
    readonly int _type;
    readonly T[] _heap;
    int _sz;
    int _count;

    public PriorityQueue(int maxSize, IComparer<T>? comparer)
    {
        _heap = new T[maxSize];
        _comparer = comparer;
    }

    public PriorityQueue(int maxSize, int type = 0)
    {
        _heap = new T[maxSize];
        _type = type;
    }

    public int Count => _count;

    /// <summary>The item that <see cref="Pop"/> would give; on an empty queue whatever the root slot still holds.</summary>
    public T Peek() => _heap[0];

    public void Push(T x)
    {
        // Checked before anything changes, so a full queue stays intact after the error.
        if (_sz >= _heap.Length) throw new IndexOutOfRangeException($"the queue is full ({_heap.Length} items)");
        int i = _sz;
        _sz++;
        _count++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (Compare(_heap[p], x) <= 0) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = x;
    }

    public T Pop()
    {
        if (_sz <= 0) throw new IndexOutOfRangeException("the queue is empty");
        _count--;
        var result = _heap[0];
        _sz--;
        var last = _heap[_sz];
        int i = 0;
        if (_sz >= 2)
        {
            int c = 1;
            while (c < _sz)
            {
                if (c + 1 < _sz && Compare(_heap[c + 1], _heap[c]) < 0) c++;
                if (Compare(_heap[c], last) >= 0) break;
                _heap[i] = _heap[c];
                i = c;
                c = 2 * i + 1;
            }
        }
        _heap[i] = last;
        return result;
    }

    public bool Contains(T x)
    {
        for (int i = 0; i < _sz; i++)
            if (EqualityComparer<T>.Default.Equals(x, _heap[i])) return true;
        return false;
    }

    public void Clear()
    {
        while (Count > 0) Pop();
    }

    /// <summary>
    /// Items in priority order. The first step empties the queue into a list; each item is pushed back as it is
    /// yielded, so only a complete walk leaves every item in place.
    /// </summary>
    public IEnumerator<T> GetEnumerator()
    {
        var items = new List<T>(_sz);
        while (Count > 0) items.Add(Pop());
        foreach (var item in items)
        {
            Push(item);
            yield return item;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public T[] ToArray()
    {
        var array = new T[_sz];
        int i = 0;
        foreach (var item in this) array[i++] = item;
        return array;
    }

    int Compare(T x, T y)
    {
        if (_comparer != null) return _comparer.Compare(x, y);
        return _type == 0 ? Comparer<T>.Default.Compare(x, y) : Comparer<T>.Default.Compare(y, x);
    }
}
