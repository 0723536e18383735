using System.Collections;
using System.Text;

namespace Varnoce;

/// <summary>List helpers shared by many screens, and the debug texts of tables written to error lines.</summary>
public static class CollectionExtensions
{
    /// <summary>Appends the item unless the list already holds an equal one (by the element type's equality).</summary>
    public static void AddDistinct<T>(this List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>A new list of each element's own copy, in order.</summary>
    public static List<T> Clone<T>(this IList<T> listToClone) where T : ICloneable
    {
        var copy = new List<T>(listToClone.Count);
        foreach (var item in listToClone) copy.Add((T)item.Clone());
        return copy;
    }

    /// <summary>"Count(n), Dictionary("key": "value","key": "value")".</summary>
    public static string ToStringFull(this Hashtable table)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (DictionaryEntry entry in table)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(entry.Key).Append("\": \"").Append(entry.Value).Append('"');
        }
        return string.Format("Count({0}), Dictionary({1})", table.Count, sb);
    }

    /// <summary>"Count(n), Dictionary(key=value,key=value)".</summary>
    public static string ToStringFull<TKey, TValue>(this Dictionary<TKey, TValue> dictionary) where TKey : notnull
        => string.Format("Count({0}), Dictionary({1})", dictionary.Count, string.Join(",", dictionary.Select(kv => kv.Key + "=" + kv.Value)));
}
