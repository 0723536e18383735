using System.Numerics;
using Engine;

namespace Varnoce;

// What the table controller reads of its screen: the spawn point, the away popup, whether the
// other hands are revealed, and the card scales of both layouts.
public partial class Mngr_GameUI
{
    private static readonly AppLocal<bool> _showingCards = new();

    /// <summary>The other hands are revealed.</summary>
    public static bool showingCards { get => _showingCards.Value; set => _showingCards.Value = value; }

    /// <summary>Where cards appear while the round is set up; its children 0 to 3 hold the first-player draw.</summary>
    public GameObject? SpawnPoint;

    public Vector2 _cards_StartScale_Dealing = Vector2.One;
    public Vector2 _cards_StartScale_AfterDealing = Vector2.One;
    public Vector2 _cards_EndScale_P0 = Vector2.One;
    public Vector2 _cards_EndScale_P1_2_3_Pot = Vector2.One;
    public Vector2 _cards_EndScale_DiscardPile = Vector2.One;
    public Vector2 _cards_EndScale_SpawnPoint = Vector2.One;
    public Vector2 _cards_EndScale_Sides = Vector2.One;

    public static Vector2 Cards_StartScale_Dealing => instance?._cards_StartScale_Dealing ?? Vector2.One;
    public static Vector2 Cards_StartScale_AfterDealing => instance?._cards_StartScale_AfterDealing ?? Vector2.One;
    public static Vector2 Cards_EndScale_P0 => instance?._cards_EndScale_P0 ?? Vector2.One;
    public static Vector2 Cards_EndScale_P1_2_3_Pot => instance?._cards_EndScale_P1_2_3_Pot ?? Vector2.One;
    public static Vector2 Cards_EndScale_DiscardPile => instance?._cards_EndScale_DiscardPile ?? Vector2.One;
    public static Vector2 Cards_EndScale_SpawnPoint => instance?._cards_EndScale_SpawnPoint ?? Vector2.One;
    public static Vector2 Cards_EndScale_Sides => instance?._cards_EndScale_Sides ?? Vector2.One;

    /// <summary>The card scales of the table's layout: one set for phone-shaped screens, one for the others.</summary>
    public void SetCardScales(bool phone)
    {
        _cards_StartScale_Dealing = phone ? new(1.5999f, 1.6926f) : new(1.365f, 1.4805f);
        _cards_StartScale_AfterDealing = phone ? new(1.5199f, 1.608f) : new(1.0737f, 1.0741f);
        _cards_EndScale_P0 = phone ? new(3f, 3f) : new(2.64264f, 2.643124f);
        _cards_EndScale_P1_2_3_Pot = phone ? new(1.325f, 1.325f) : new(1.31985f, 1.32027f);
        _cards_EndScale_DiscardPile = phone ? new(1.75f, 1.75f) : new(1.2302f, 1.2307f);
        _cards_EndScale_SpawnPoint = phone ? new(1.5999f, 1.6926f) : new(1.365f, 1.4805f);
        _cards_EndScale_Sides = phone ? new(1.6f, 1.6f) : new(1.2783f, 1.2787f);
    }
}
