namespace Harborlin;

/// <summary>Small dictionary helpers.</summary>
public static class DictionaryEx
{
    /// <summary>Copies every entry of <paramref name="from"/> into <paramref name="to"/> (overwriting) and returns <paramref name="to"/>; a null <paramref name="to"/> gives <paramref name="from"/>.</summary>
    public static IDictionary<TKey, TValue>? Merge<TKey, TValue>(IDictionary<TKey, TValue>? to, IDictionary<TKey, TValue>? from)
    {
        if (to is null) return from;
        if (from is null) return to;
        foreach (var (key, value) in from) to[key] = value;
        return to;
    }

    /// <summary>A new text-to-object dictionary with the same entries and the same capacity; null gives null.</summary>
    public static Dictionary<string, object?>? ToObjDictionary<T>(IDictionary<string, T>? dictionary)
    {
        if (dictionary is null) return null;
        var capacity = dictionary is Dictionary<string, T> d ? d.Capacity : dictionary.Count;
        var result = new Dictionary<string, object?>(capacity, dictionary is Dictionary<string, T> dc ? dc.Comparer : null);
        foreach (var (key, value) in dictionary) result[key] = value;
        return result;
    }
}
