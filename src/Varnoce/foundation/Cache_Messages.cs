using Engine;

namespace Varnoce;

/// <summary>A cache component the scene carries; it keeps nothing yet.</summary>
public sealed class Cache_Messages : Behaviour
{
}
