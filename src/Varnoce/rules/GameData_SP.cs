namespace Varnoce;

/// <summary>The packed numbers of an offline table snapshot; <see cref="DataType"/> names their positions.</summary>
public sealed class GameData_SP
{
    public string data = "";

    public enum DataType
    {
        LastRoundScore_Team1 = 0,
        LastRoundScore_Team2 = 1,
        PotTaken_LeftSide = 2,
        PotTakenBy_LeftSide = 3,
        PotTaken_RightSide = 4,
        PotTakenBy_RightSide = 5,
        LastCardValus = 6,
        CardDrawn = 7,
        FirstId = 8,
        GameStarts = 9,
        WhichPlayerTurn = 10,
        DeckCardsCount = 11,
        RoundOver = 12,
        GameOver = 13,
        GiftsData = 14,
        LastTurnTime = 15,
        Size = 16,
    }
}
