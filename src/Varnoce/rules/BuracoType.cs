namespace Varnoce;

/// <summary>The buraco class of a meld; <see cref="NON"/> is a meld of fewer than seven cards.</summary>
public enum BuracoType
{
    Clean = 0,
    SemiClean = 1,
    Dirty = 2,
    NON = 3,
    Only2s = 4,
}
