using Engine;

namespace Varnoce;

/// <summary>Keeps its object alive when another scene loads.</summary>
public sealed class DDOL : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
