/*
 * Times the conversion of one generated table list into the entries counted by
 * SocketIONetworkManager._TableData. Setup builds the list once, as a JObject and as its
 * serialized text, and both benchmarks feed their form to the same manager inside the app's scope.
 * The gap between the two results is therefore mainly the cost of parsing the text.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce;

namespace Varnoce.Benchmarks.Net;

/// <summary>
/// Converting and caching a table list of 500 rows, each with every member a row may carry and
/// four seated chairs: from the acknowledgement's text (parse, convert, cache) and from a list
/// already parsed (convert and cache only).
/// </summary>
[MemoryDiagnoser]
public class TableListBenchmarks
{
    private const int Rows = 500;

    private App _app = null!;
    private SocketIONetworkManager _manager = null!;
    private string _answer = "";
    private JObject _list = null!;
    /// <summary>
    /// Count left by the latest invocation, kept so that Cleanup can show how many rows were really
    /// cached.
    /// </summary>
    private int _cached;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Log.WriteToConsole = false;
        // Created inside Run so that the component belongs to this app.
        _manager = _app.Run(() => new GameObject("SocketIO").AddComponent<SocketIONetworkManager>());
        // The fixed seed gives the same rows on each run. Values are drawn in sequence, so adding
        // or moving a draw changes those after it and makes older figures incomparable.
        var rand = new Rand(20261226);
        var rows = new JArray();
        for (int i = 0; i < Rows; i++)
        {
            // Numbers and flags are strings too. Row 20, for example, gets _id "100020" and, like
            // every tenth row, password "1", so 50 of the 500 have one.
            var row = new JObject
            {
                ["_id"] = (100000 + i).ToString(), ["tableNameServer"] = "t_p" + i + "1203045620261226", ["tableName"] = "Table " + i,
                ["dbTid"] = i.ToString(), ["gameId"] = "0", ["gameRule"] = rand.Range(0, 2).ToString(), ["pointsToWin"] = rand.Range(0, 4).ToString(),
                ["turnTime"] = rand.Range(0, 4).ToString(), ["numberOfPlayers"] = "4", ["isDirect"] = "0", ["isMakart"] = "False",
                ["chatOn"] = "True", ["cardsFrontImage"] = "", ["cardsBackgroundImage"] = "back" + rand.Range(0, 9),
                ["reserved"] = "0", ["password"] = i % 10 == 0 ? "1" : "", ["gameState"] = "0", ["stateChangedTime"] = (1766780000000L + i).ToString(),
                ["players"] = "", ["ss"] = "0", ["a"] = "0", ["m"] = "0", ["tt"] = "0",
            };
            // The chair number is the key's suffix, player0 to player3, in line with
            // numberOfPlayers above.
            for (int c = 0; c < 4; c++)
            {
                row["player" + c] = "p" + rand.Range(0, 100000);
                row["ip" + c] = "10.0." + c + "." + rand.Range(1, 255);
                row["player_name" + c] = "Player " + rand.Range(0, 1000);
                row["avatar_url" + c] = "avatars/" + rand.Range(0, 40) + ".jpg";
                row["player_points" + c] = rand.Range(0, 50000).ToString();
                row["player_club_id" + c] = rand.Range(0, 300).ToString();
                row["player_club_name" + c] = "Club " + rand.Range(0, 300);
                row["player_club_icon" + c] = "icon" + rand.Range(0, 20);
            }
            rows.Add(row);
        }
        _list = new JObject { ["TLPs"] = 812, ["nMatches"] = "97", ["data"] = rows };
        // GetTableListCallResponse is given the list as the single element of an array, while
        // doRefreshTableList is given the bare object.
        _answer = new JArray(_list).ToString(Newtonsoft.Json.Formatting.None);
    }

    [Benchmark]
    public int FromAnswerText()
    {
        // Entering the scope is timed here and in FromParsedList alike, so it does not skew the
        // comparison.
        using var _ = _app.Enter();
        _manager.GetTableListCallResponse(_answer);
        return _cached = SocketIONetworkManager._TableData.Count;
    }

    [Benchmark]
    public int FromParsedList()
    {
        using var _ = _app.Enter();
        _manager.doRefreshTableList(_list);
        return _cached = SocketIONetworkManager._TableData.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// cached rows: " + _cached + ", answer " + _answer.Length + " characters");
        _app.Dispose();
    }
}
