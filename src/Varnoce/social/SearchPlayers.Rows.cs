using Engine;

namespace Varnoce;

// Stand-in: the search results list, an empty content object until the search screen fills it.
public partial class SearchPlayers
{
    /// <summary>The results list; each row is named by its player id and holds its avatar at "Mask/f_avatar".</summary>
    public static RectTransform? ViewContent => instance is { IsDestroyed: false } s ? s.gameObject.Find("Panel/Results")?.transform : null;
}
