/*
 * Times the lobby chat in a headless app with a virtual clock and a 1920 x 1080 screen. Setup
 * loads the main scene, opens the chat through the tables screen, and prepares a history and a
 * separate label for the single long line. Each benchmark enters the app's scope for its own call,
 * since setup leaves the scope when it ends.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce;

namespace Varnoce.Benchmarks.Chat;

/// <summary>
/// The lobby chat on the program's own lobby: a 50-line history of the world channel unpacked,
/// routed and drawn into the open panel's rows (with their layout); and one 10,000-character line
/// made safe and laid out as a row.
/// </summary>
[MemoryDiagnoser]
public class ChatBenchmarks
{
    private App _app = null!;
    private JObject _history = null!;
    private Text _label = null!;
    /// <summary>
    /// The repeated piece is 16 characters long, so 625 of them make 10,000 characters with 625
    /// sprite tags.
    /// </summary>
    private readonly string _long = string.Concat(Enumerable.Repeat("word <sprite=7> ", 625));

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 5, Clock = new VirtualClock() });
        _app.Log.WriteToConsole = false;
        _app.Screen.Width = 1920;
        _app.Screen.Height = 1080;
        GameBoot.Register(_app);
        using (_app.Enter())
        {
            _app.Scenes.LoadScene(MainScene.Name);
            _app.Step();
            TablesManager.instance!.gameObject.SetActive(true);
            TablesManager.instance.OnChatButton();
            _app.Step();
            var lines = new JArray();
            // The lines rotate through seven players, p0 to p6, and each has a different sprite
            // number, 0 to 49.
            for (int i = 0; i < 50; i++)
                lines.Add(new JObject
                {
                    ["_id"] = i.ToString(), ["channelId"] = "All", ["playerId"] = "p" + (i % 7), ["playerName"] = "Player" + (i % 7), ["important"] = "N",
                    ["message"] = "a line of the world channel, number " + i + " <sprite=" + (i % 60) + ">", ["creationDate"] = "2024-05-01T10:00:00.789Z",
                });
            _history = new JObject { ["data"] = lines };
            // The label sits under the chat panel but is not one of its history rows. Its fixed
            // width of 620 and word wrapping make the height depend on how the text breaks into
            // lines.
            var go = new GameObject("bench-row", GlobalChat.Instance!.Panel!);
            go.transform.sizeDelta = new System.Numerics.Vector2(620, 40);
            _label = go.AddComponent<Text>();
            _label.fontSize = 26;
            _label.enableWordWrapping = true;
        }
    }

    [Benchmark]
    public int History50()
    {
        using (_app.Enter())
        {
            PhotonChatManager.ReceivedChat(_history, false);
            GlobalChat.Instance!.RefreshChatMessages(true);
            return GlobalChat.Instance.Rows.Count;
        }
    }

    [Benchmark]
    public float Line10000()
    {
        using (_app.Enter())
        {
            _label.text = GlobalChat.RowText(new GlobalChat.ChatMessage { playerId = "p2", playerName = "Bo", message = _long });
            // Returning the height requires the wrapped text to be measured, so the cost covers
            // more than building the string.
            return _label.preferredHeight;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
