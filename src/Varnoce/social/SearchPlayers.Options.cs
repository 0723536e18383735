namespace Varnoce;

public partial class SearchPlayers
{
    /// <summary>Stand-in: the search title follows the language later.</summary>
    public static void OnChangeTitleImage(string language) { }
}
