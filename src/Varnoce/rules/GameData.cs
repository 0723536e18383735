namespace Varnoce;

/// <summary>The packed numbers of an online table snapshot; <see cref="DataType"/> names their positions.</summary>
public sealed class GameData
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
        PlayerInTurn = 8,
        DealerId = 9,
        RoundOver = 10,
        LastDiscardTime = 11,
        Size = 12,
    }
}
