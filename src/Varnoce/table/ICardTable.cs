using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>
/// The table a shared card view serves: what the cards, hands, meld areas, drag and sort buttons
/// read and write of it. Each table kind implements it on its controller.
/// </summary>
public interface ICardTable
{
    TablePolicy Policy { get; }
    GameObject Root { get; }
    bool HasScreen { get; }
    int Players { get; }
    bool RoundOver { get; }
    int WhichPlayerTurn { get; }
    bool CardDrawn { get; }
    /// <summary>What the table announces: its messages among them.</summary>
    ITableEvents Events { get; }
    bool GameStarts { get; }
    int SortingCards { get; set; }
    bool CanShowAs2Rows { get; }
    bool ShowAs2Rows { get; set; }
    int Row1Count { get; set; }
    /// <summary>How far a selected own card rises.</summary>
    float CardHandYPosition { get; }
    Vector2 CardTemplateSize { get; }
    float CardTravelSpeed { get; }
    /// <summary>The end scale of a card in a container.</summary>
    Vector2 EndScale(int container);
    /// <summary>The sort buttons beside the own hand, none on a table without them.</summary>
    SortButtons? SortPanel { get; }
    /// <summary>The own seat is in turn and played by the computer.</summary>
    bool ComputerPlaysOwnTurn { get; }
}
