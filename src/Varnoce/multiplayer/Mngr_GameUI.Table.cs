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
        (_cards_StartScale_Dealing, _cards_StartScale_AfterDealing, _cards_EndScale_P0, _cards_EndScale_P1_2_3_Pot, _cards_EndScale_DiscardPile, _cards_EndScale_SpawnPoint, _cards_EndScale_Sides) = CardScales.Of(phone);
    }
}
