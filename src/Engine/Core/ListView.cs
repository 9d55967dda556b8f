using System.Collections;

namespace Engine.Core;

/// <summary>
/// A read-only view of a list that a foreach walks without allocating (its enumerator is the list's own struct);
/// through the interface it is an ordinary read-only list. The scene graph hands out its children and components
/// this way, as the UI and the scripts walk them every frame.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
