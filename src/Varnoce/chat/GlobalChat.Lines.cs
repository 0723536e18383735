using Engine;

namespace Varnoce;

// The lobby chat's lines: one list per chat kind, the club notices read from in-band markers,
// and the newest 50 lines kept of every list.
public partial class GlobalChat
{
    public const int MaxLines = 50;
    public const string LevelUpMarker = "->*@*cLvlUp*@*<-", ObjectiveMarker = "->*@*objReached*@*<-", InappropriateMarker = "->*@*chatInappropriate*@*<-";
    public const string InappropriateKey = "txtInappropriateMsgRemoved";

    private static readonly AppLocal<Dictionary<SendPublichChatType, List<ChatMessage>>> _lists = new(() => new()
    {
        [SendPublichChatType.WorldChat_All] = new(),
        [SendPublichChatType.WorldChat_Arabic] = new(),
        [SendPublichChatType.ClubChat] = new(),
        [SendPublichChatType.WorldChat_Admin] = new(),
    });
    private static readonly AppLocal<List<string>> _lvls = new(() => new());
    private static readonly AppLocal<List<string>> _doneObj = new(() => new());
    private static readonly AppLocal<SendPublichChatType> _type = new();
    private static readonly AppLocal<int> _reports = new();

    public static List<ChatMessage> _ChatMessages_Global_All => _lists.Value[SendPublichChatType.WorldChat_All];
    public static List<ChatMessage> _ChatMessages_Global_Arabic => _lists.Value[SendPublichChatType.WorldChat_Arabic];
    public static List<ChatMessage> _ChatMessages_Club => _lists.Value[SendPublichChatType.ClubChat];
    public static List<ChatMessage> _ChatMessages_Global_Admin => _lists.Value[SendPublichChatType.WorldChat_Admin];

    /// <summary>The club levels whose notice was shown.</summary>
    public static List<string> ReceivedLvls => _lvls.Value;

    /// <summary>One key per objective notice shown: the objective's index followed by its value.</summary>
    public static List<string> ReceivedDoneObj => _doneObj.Value;

    /// <summary>The kind on display.</summary>
    public static SendPublichChatType _SchatType { get => _type.Value; set => _type.Value = value; }

    /// <summary>The list of the kind on display (empty for a kind without one).</summary>
    public static List<ChatMessage> ChatMessages_Global => GetTargetList(_SchatType) ?? new();

    /// <summary>How many club notices were reported to the back end.</summary>
    public static int NoticeReports => _reports.Value;

    public static List<ChatMessage>? GetTargetList(SendPublichChatType kind) => _lists.Value.GetValueOrDefault(kind);

    public static void ClearChat(SendPublichChatType in_chatType)
    {
        GetTargetList(in_chatType)?.Clear();
        if (in_chatType != SendPublichChatType.ClubChat) return;
        ReceivedLvls.Clear();
        ReceivedDoneObj.Clear();
    }

    /// <summary>Empties every list.</summary>
    public static void ClearLists()
    {
        foreach (var list in _lists.Value.Values) list.Clear();
    }

    /// <summary>One line of the world or the own club's channel: club notices read, stored, trimmed, redrawn.</summary>
    public static void OnChatReceived(string messageId, SendPublichChatType in_chatType, string in_playerId, string in_playerName, string in_important,
        string in_message, string creationDate, bool in_isFinalMessage)
    {
        if (string.IsNullOrEmpty(in_message) || GetTargetList(in_chatType) is not { } list) return;
        string message = in_message;
        string playerId = in_playerId, playerName = in_playerName;
        if (message.Contains(','))
        {
            var f = message.Split(',');
            string? notice = null;
            if (f[0] == LevelUpMarker)
            {
                if (ReceivedLvls.Contains(f[1])) return;
                ReceivedLvls.Add(f[1]);
                notice = Gold(T("txtCongratsClubLvldUp") + RichTextOf(f[1]) + "!");
                if (in_isFinalMessage) Report("2");
            }
            else if (f[0] == ObjectiveMarker && f.Length >= 3)
            {
                string key = f[2] + f[1];
                if (ReceivedDoneObj.Contains(key)) return;
                ReceivedDoneObj.Add(key);
                notice = Gold(T("txtCongratsClubObj") + (f[2] == "0" ? "1 VS 1" : "2 VS 2") + T("txtCongratsClubObjDone"));
                if (in_isFinalMessage) Report(f[1]);
            }
            else if (f[0] == InappropriateMarker) message = InappropriateKey;
            if (notice is not null)
            {
                message = notice;
                playerId = playerName = "";
            }
        }
        // A notice is the panel's own rich text; every other line is drawn as its sender typed it.
        var line = message == in_message ? new ChatMessage() : new Notice();
        line.messageId = messageId;
        line.playerId = playerId;
        line.playerName = playerName;
        line.message = message;
        line.creationDate = creationDate;
        line.important = in_important;
        list.Add(line);
        // Every list keeps only its newest lines, shown or not.
        if (list.Count > MaxLines) list.RemoveRange(0, list.Count - MaxLines);
        RedrawIfShown(in_chatType);
    }

    /// <summary>Redraws the panel when it shows that kind.</summary>
    public static void RedrawIfShown(SendPublichChatType in_chatType)
    {
        if (in_chatType == _SchatType && Instance is { IsDestroyed: false } panel && panel.IsShowing) panel.RequestRedraw();
    }

    /// <summary>A line the panel built from a marker: its text is the panel's own.</summary>
    public sealed class Notice : ChatMessage;


    private static string Gold(string text) => "<color=" + Mngr_GameUI.PlayerScoreColor_Hex_Gold + ">" + text + "</color>";

    // A field of another member's marker shown inside the panel's own notice: as typed, never as tags.
    private static string RichTextOf(string field) => field.All(char.IsAsciiDigit) ? field : Engine.UI.RichText.SanitizeForeign(field);

    private static void Report(string id)
    {
        _reports.Value++;
        APICallSocketIO.POST(CONSTS.serverLink2 + "clubs/globalMessage", new Dictionary<string, string> { ["clubId"] = ClubManager.MyClubID, ["id"] = id }, null,
            in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>Each line reversed in UTF-16 units, a surrogate pair kept in its order; line order kept.</summary>
    public static string ReverseText(string source)
    {
        var lines = (source ?? "").Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            var s = lines[l];
            var units = new List<string>(s.Length);
            for (int i = 0; i < s.Length; i++)
            {
                if (char.IsSurrogate(s[i]) && i + 1 < s.Length) { units.Add(s.Substring(i, 2)); i++; }
                else units.Add(s[i].ToString());
            }
            units.Reverse();
            lines[l] = string.Concat(units);
        }
        return string.Join("\n", lines);
    }
}
