/// <summary>Walks and searches over arrays; a null callback or predicate does nothing and finds nothing.</summary>
public static class ArrayExtension
{
    /// <summary>
    /// With a null action the method returns before it touches the array.
    /// </summary>
    public static void ForEach<T>(this T[] array, Action<T>? action)
    {
        if (action == null) return;
        foreach (var item in array) action(item);
    }

    public static void ForEach<T>(this T[] array, Action<T, int>? action)
    {
        if (action == null) return;
        for (int i = 0; i < array.Length; i++) action(array[i], i);
    }

    public static T? Find<T>(this T[] array, Func<T, bool>? action)
    {
        var index = array.IndexOf(action);
        // A miss gives default, which is 0 for an int array and looks the same as a found 0;
        // IndexOf tells the two apart.
        return index < 0 ? default : array[index];
    }

    public static int IndexOf<T>(this T[] array, Func<T, bool>? action)
    {
        if (action == null) return -1;
        // The lowest matching index wins and later items are not tested; an empty array falls
        // through to -1.
        for (int i = 0; i < array.Length; i++)
            if (action(array[i])) return i;
        return -1;
    }
}
