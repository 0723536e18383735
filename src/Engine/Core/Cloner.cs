/*
 * Copies an object tree in three passes that must keep their order. CopyTree first builds the new
 * objects and shallow component copies, recording each source and its copy in a map. RemapFields
 * then walks the copied components and uses Remap to replace references into the template with
 * their copies from that map. Only then is the active state refreshed, so lifecycle hooks see
 * fields that already point at the new tree. The map lasts for one Clone call, while the field
 * lists are cached per type for the whole process.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree (objects,
/// components, lists and arrays of them, delegates bound to them) are remapped to the copies,
/// lists are copied; everything else (sprites, texts, outside objects) is shared, as a template copy expects.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by all threads, and apps on different threads may clone at once, so it is used only
    /// under its lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, GameObject? parent)
    {
        var app = App.Current;
        // Compares by identity, so a type with its own Equals cannot make two distinct objects
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(app, template, parent, map, isRoot: true);
        // Waits for the full map, because a field on a parent may point to a child that is copied
        // after it. RectTransform is left out, as CopyFrom has already carried its values over.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not RectTransform) RemapFields(sc, dc, map);
        // Lifecycle runs once the whole copy exists, so Awake sees its children.
        copy.RefreshActiveStateAfterClone();
        return copy;
    }

    private static GameObject CopyTree(App app, GameObject src, GameObject? parent, Dictionary<object, object> map, bool isRoot)
    {
        var dst = new GameObject(app, src.name, parent) { tag = src.tag, layer = src.layer };
        dst.SuppressLifecycle = true;
        if (!src.activeSelf) dst.SetActiveSilently(false);
        dst.transform.CopyFrom(src.transform);
        dst.transform.RootSize = src.transform.RootSize;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.Components)
        {
            // The new object already has its own transform, mapped above, so copying this one
            // would add a second.
            if (c is RectTransform || c.IsDestroyed) continue;
            // Until RemapFields runs, the copy's fields still hold the template's references.
            // ResetForClone hands it to its new owner before it is attached.
            var cc = (Component)MemberwiseCloneOf(c);
            cc.ResetForClone(dst);
            dst.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in src.Children) CopyTree(app, child, dst, map, false);
        return dst;
    }

    private static readonly MethodInfo Mwc = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static object MemberwiseCloneOf(object o) => Mwc.Invoke(o, null)!;

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // DeclaredOnly with a climb through the bases also picks up private base fields. The
            // climb stops at Component, whose own fields are therefore not remapped.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void RemapFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            // Readonly reference fields do go through, since a readonly list must also become the
            // copy's own.
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var v = f.GetValue(src);
            if (v is null) continue;
            var nv = Remap(v, map, f.FieldType);
            // The shallow copy already holds v, so a write is needed only when Remap returned
            // something else.
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    private static object? Remap(object v, Dictionary<object, object> map, Type declared)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case string: return v;
            case Delegate d: return RemapDelegate(d, map);
            // An array [child, null, outsider] becomes [copy of child, null, outsider]. Arrays
            // whose element type fails IsRefElement, such as int[], stay shared with the template.
            case Array arr when IsRefElement(arr.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) { var e = arr.GetValue(i); copy.SetValue(e is null ? null : Remap(e, map, typeof(object)), i); }
                return copy;
            }
            // Every list is the copy's own, so filling one copy's list does not fill the template's.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                bool refs = IsRefElement(v.GetType().GetGenericArguments()[0]);
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e is null || !refs ? e : Remap(e, map, typeof(object)));
                return copy;
            }
            case IClonableState s: return s.CloneState(o => map.TryGetValue(o, out var m) ? m : o);
        }
        return v;
    }

    /// <summary>
    /// Elements typed as object or as an interface may turn out to be tree members, so they are
    /// checked one by one too.
    /// </summary>
    private static bool IsRefElement(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface;

    /// <summary>
    /// Rebinds each handler separately and keeps their order. A handler whose target is in the tree
    /// moves to the copy; static handlers and those bound to outside objects stay as they are.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target is not null && map.TryGetValue(target, out var nt))
                piece = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }
}

/// <summary>State inside a component (an event list, say) that copies itself when its object is copied.</summary>
public interface IClonableState
{
    /// <summary>
    /// The remap function returns the copy of an object inside the cloned tree and the object
    /// itself otherwise. The result is stored in the copied component, so returning the same
    /// instance would leave it shared with the template.
    /// </summary>
    object CloneState(Func<object, object> remap);
}
