using Engine;

namespace Varnoce;

// Stand-ins for the table-list and seat pushes: each event's data is kept, no cache is built yet.
public partial class SocketIONetworkManager
{
    private static readonly AppLocal<StandInCalls> _tableListEvents = new(() => new StandInCalls());

    /// <summary>The table-list pushes received so far: name and data text.</summary>
    public static IReadOnlyList<string> TableListEvents => _tableListEvents.Value;

    private static void KeepTableListEvent(SocketIOEvent e) => _tableListEvents.Value.Add(e.name + "(" + e.data + ")");

    public void getTableListResponse(SocketIOEvent e) => Handle("getTableListResponse ex: ", () => KeepTableListEvent(e));
    public void sitAtTableResponse(SocketIOEvent e) => Handle("sitAtTableResponse ex: ", () => KeepTableListEvent(e));
    public void unSitFromTableResponse(SocketIOEvent e) => Handle("unSitFromTableResponse ex: ", () => KeepTableListEvent(e));
    public void OpenTableResponse(SocketIOEvent e) => Handle("OpenTableResponse ex: ", () => KeepTableListEvent(e));
    public void TableIsStartingResponse(SocketIOEvent e) => Handle("TableIsStartingResponse ex: ", () => KeepTableListEvent(e));
    public void TableIsEndedResponse(SocketIOEvent e) => Handle("TableIsEndedResponse ex: ", () => KeepTableListEvent(e));
}
