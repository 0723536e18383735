namespace Varnoce;

/// <summary>The failure of a rule operation whose subsystem has not been built yet.</summary>
internal static class RulesPending
{
    public static NotSupportedException NotBuilt(string type, string member) =>
        new($"{type}.{member} is not available yet.");
}
