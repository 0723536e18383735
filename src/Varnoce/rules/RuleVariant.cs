namespace Varnoce;

/// <summary>The two rule variants; rule code 1 is Italian, every other code Qatari.</summary>
public enum RuleVariant
{
    Italian,
    Qatari,
}
