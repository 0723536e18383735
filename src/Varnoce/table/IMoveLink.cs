namespace Varnoce;

/// <summary>
/// Where a table hands a move decided here: the online table's link takes it to the room, and the
/// room's echo brings it back to be carried out; the offline table's link carries it out at once.
/// </summary>
public interface IMoveLink
{
    void Submit(TableMove move);

    /// <summary>A move handed here is carried out at once, not as an echo that comes back later.</summary>
    bool CarriesOutAtOnce => false;

    /// <summary>Hands the move on and answers the code of carrying it out: 0 where it only goes out.</summary>
    int Carry(TableMove move)
    {
        Submit(move);
        return 0;
    }
}
