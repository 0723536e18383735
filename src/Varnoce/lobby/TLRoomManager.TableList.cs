using System.Collections;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Stand-in for the registry's answers to the table-list link: each call is recorded, nothing is rebuilt.
public partial class TLRoomManager
{
    /// <summary>One call of the link into the registry, with its arguments.</summary>
    public sealed record LinkCall(string Name, object?[] Args)
    {
        /// <summary>"Name(arg, arg)": a table as its "tableNameServer", JSON compact, null as "null".</summary>
        public override string ToString() => Name + "(" + string.Join(", ", Args.Select(a => a switch
        {
            null => "null",
            Hashtable t => "table " + SocketIONetworkManager.TableText(t["tableNameServer"]),
            JToken j => j.ToString(Newtonsoft.Json.Formatting.None),
            _ => SocketIONetworkManager.TableText(a),
        })) + ")";
    }

    /// <summary>Only the latest calls are kept, so a long session stays small.</summary>
    public const int LinkCallsKept = 200;

    private readonly List<LinkCall> _linkCalls = new();

    /// <summary>The link's calls so far, oldest first.</summary>
    public IReadOnlyList<LinkCall> LinkCalls => _linkCalls;

    private void Keep(string name, params object?[] args)
    {
        if (_linkCalls.Count == LinkCallsKept) _linkCalls.RemoveAt(0);
        _linkCalls.Add(new LinkCall(name, args));
    }

    public void RefreshTables(bool forceRefresh) => Keep(nameof(RefreshTables), forceRefresh);

    public void OnPlayerSit(Hashtable changedTable, string playerId, string tableNameServer, string desiredPage, string desiredTableIdx) =>
        Keep(nameof(OnPlayerSit), changedTable, playerId, tableNameServer, desiredPage, desiredTableIdx);

    public void OnPlayerUnsit(string playerId, string tableNameServer, bool stillHasPlayers, string? goingToJoinTableName) =>
        Keep(nameof(OnPlayerUnsit), playerId, tableNameServer, stillHasPlayers, goingToJoinTableName);

    public void OnTableOpened(string tableNameServer) => Keep(nameof(OnTableOpened), tableNameServer);

    public void OnTableStarted(JObject data) => Keep(nameof(OnTableStarted), data);

    public void OnTableEnded(string tName) => Keep(nameof(OnTableEnded), tName);
}
