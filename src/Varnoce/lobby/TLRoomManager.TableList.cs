using System.Collections;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Stand-in for the registry's answers to the table-list link: each call is recorded, nothing is rebuilt.
public partial class TLRoomManager
{
    /// <summary>One call of the link into the registry, with its arguments.</summary>
    public sealed record LinkCall(string Name, object?[] Args);

    private readonly List<LinkCall> _linkCalls = new();

    /// <summary>The link's calls so far, oldest first.</summary>
    public IReadOnlyList<LinkCall> LinkCalls => _linkCalls;

    public void RefreshTables(bool forceRefresh) => _linkCalls.Add(new LinkCall(nameof(RefreshTables), new object?[] { forceRefresh }));

    public void OnPlayerSit(Hashtable changedTable, string playerId, string tableNameServer, string desiredPage, string desiredTableIdx) =>
        _linkCalls.Add(new LinkCall(nameof(OnPlayerSit), new object?[] { changedTable, playerId, tableNameServer, desiredPage, desiredTableIdx }));

    public void OnPlayerUnsit(string playerId, string tableNameServer, bool stillHasPlayers, string? goingToJoinTableName) =>
        _linkCalls.Add(new LinkCall(nameof(OnPlayerUnsit), new object?[] { playerId, tableNameServer, stillHasPlayers, goingToJoinTableName }));

    public void OnTableOpened(string tableNameServer) => _linkCalls.Add(new LinkCall(nameof(OnTableOpened), new object?[] { tableNameServer }));

    public void OnTableStarted(JObject data) => _linkCalls.Add(new LinkCall(nameof(OnTableStarted), new object?[] { data }));

    public void OnTableEnded(string tName) => _linkCalls.Add(new LinkCall(nameof(OnTableEnded), new object?[] { tName }));
}
