namespace Varnoce;

/// <summary>Where a table hands a move decided here: the online table's link takes it to the room, and the room's echo brings it back.</summary>
public interface IMoveLink
{
    void Submit(TableMove move);
}
