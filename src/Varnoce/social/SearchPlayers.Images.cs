using Engine;

namespace Varnoce;

// Stand-in: the avatar downloads of the search results asked for are only counted.
public partial class SearchPlayers
{
    private static readonly AppLocal<int> _imageLoads = new();

    public static int ImageLoads => _imageLoads.Value;

    public static void GetImages() => _imageLoads.Value++;
}
