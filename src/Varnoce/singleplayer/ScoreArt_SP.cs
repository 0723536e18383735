using Engine;

namespace Varnoce;

/// <summary>The offline table's registration of the score screens' pictures, which both tables draw alike.</summary>
internal static class ScoreArt_SP
{
    public static void Register(ResourceRegistry r) => ScoreArt.Register(r);
}
