/*
 * Times the two parts of the private messages window in a headless app. Setup fills the
 * conversation data, activates the window, picks the open conversation and builds the history
 * reply, so the benchmarks only rebuild rows or bubbles from ready data. Each benchmark returns
 * the number of items on screen, and setup uses those counts to check that both work.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce;

namespace Varnoce.Benchmarks.Chat;

/// <summary>
/// The conversations window on the program's own side menu: the contacts list of 100
/// conversations rebuilt (rows, names, avatar requests, layout), and a 200-message history of the
/// open conversation drawn and laid out as bubbles.
/// </summary>
[MemoryDiagnoser]
public class MessagesBenchmarks
{
    private App _app = null!;
    private APICallSocketIO.HttpCallResult _history;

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
            for (int i = 0; i < 100; i++)
            {
                // Three digits give every id the same length, c000 to c099; c000 belongs to p0 and
                // is named again in the history reply.
                string id = "c" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
                // Every third conversation is unread, starting with the first: 34 of the 100. The
                // picture codes repeat after 20.
                MessageManager.playersConversationData["p" + i] = new PrivateChat.ConversationData { conversationId = id, playerId = "p" + i, playerName = "Player" + i, imageCode = (i % 20).ToString(System.Globalization.CultureInfo.InvariantCulture), isRead = i % 3 != 0 };
                PrivateChat.conversationsIdList.Add(id);
            }
            // The window as the side menu shows it: it and every holder above it active.
            for (var go = PrivateChat.instance!.gameObject; go is not null; go = go.parent) go.SetActive(true);
            _app.Step();
            // The open conversation must be the one the history belongs to: p0, whose id is c000.
            PrivateChat.activeConversationData = MessageManager.playersConversationData["p0"];
            var messages = new JArray();
            // Senders alternate, so p0 and "me" have 100 messages each and both directions are
            // drawn.
            for (int i = 0; i < 200; i++)
                messages.Add(new JObject
                {
                    ["sender"] = i % 2 == 0 ? "p0" : "me", ["receiver"] = i % 2 == 0 ? "me" : "p0",
                    ["message_content"] = "message number " + i + " of the conversation, with a sprite <sprite=" + (i % 60) + ">",
                    ["received_at"] = "2026-12-28T03:00:00.000Z",
                });
            // The reply is turned into text here, once, so writing the JSON is not part of the
            // measured time.
            _history = new APICallSocketIO.HttpCallResult { SuccessSocket = true, SocketText = new JObject { ["success"] = "ok", ["conversationId"] = "c000", ["messages"] = messages }.ToString() };
            // Runs both benchmarks once, so a window that draws nothing stops the run here instead
            // of giving very short times. The expected counts follow the two loops above and must
            // change with them.
            if (AddToConvo100() != 100 || History200() != 200) throw new InvalidOperationException("the window did not draw the rows and the history");
        }
    }

    [Benchmark]
    public int AddToConvo100()
    {
        using (_app.Enter())
        {
            PrivateChat.instance!.AddToConvo(false, true, false);
            return PrivateChat.instance.RowNames.Count;
        }
    }

    [Benchmark]
    public int History200()
    {
        using (_app.Enter())
        {
            MessageManager.ProcessMessages(_history, false);
            return PrivateChat.instance!.Bubbles.Count;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
