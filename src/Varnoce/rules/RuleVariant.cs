namespace Varnoce;

/// <summary>The two rule variants; rule code 1 is Italian, every other code Qatari.</summary>
public enum RuleVariant
{
    Italian,
    Qatari,
}

public static class RuleVariants
{
    public static RuleVariant FromCode(int ruleCode) => VariantRules.FromCode(ruleCode).Variant;
}
