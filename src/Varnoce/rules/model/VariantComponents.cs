using Engine;

namespace Varnoce;

/// <summary>Keeps exactly one rule-variant component of a kind on an object.</summary>
internal static class VariantComponents
{
    /// <summary>
    /// Keeps the object's component of the variant, adding one when missing, and removes every
    /// other component of the kind. A change of rule code within one variant therefore keeps
    /// the manager it has.
    /// </summary>
    public static TBase Attach<TBase, TItalian, TQatari>(GameObject go, VariantRules rules)
        where TBase : Component
        where TItalian : TBase, new()
        where TQatari : TBase, new()
    {
        TBase keep = rules.Choose<TBase>(() => go.GetComponent<TItalian>() ?? go.AddComponent<TItalian>(),
            () => go.GetComponent<TQatari>() ?? go.AddComponent<TQatari>());
        foreach (var c in go.GetComponents<TBase>())
            if (!ReferenceEquals(c, keep)) Component.Destroy(c);
        return keep;
    }
}
