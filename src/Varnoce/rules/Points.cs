namespace Varnoce;

/// <summary>
/// The score breakdown of a meld or a whole meld side. <see cref="buracos"/> counts buracos; the
/// three buraco fields hold the bonus points earned by buracos of each kind.
/// </summary>
public sealed class Points
{
    public int score;
    public int boardScore;
    public int buracos;
    public int cleanBuracos;
    public int semiCleanBuracos;
    public int dirtyBuracos;
    /// <summary>-1 while unset.</summary>
    public int jokerNum;

    public Points(int score)
    {
        this.score = score;
        boardScore = 0;
        buracos = 0;
        cleanBuracos = 0;
        semiCleanBuracos = 0;
        dirtyBuracos = 0;
        jokerNum = -1;
    }
}
