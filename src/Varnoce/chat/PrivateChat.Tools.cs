/*
 * Takes conversations out of the list, opens reports and starts conversations with players found
 * by name. A deletion gathers the ticked rows in doDeleteConversation, keeps their ids in
 * deletedConversationsIds and posts them; OnDeleted then raises isDeletingConversations and hands
 * the returned contacts to MessageManager, and RemoveDeletedContactsInMemory does its work while
 * that flag is up. A search goes from OnSearchTextChanged through the server into DB, and
 * OnDisplaySearch draws from DB, not from the answer. Picking a result ends in
 * OnSelectPlayerInSearch, which puts the conversation first and selects it.
 */
using Engine;
using Engine.UI;
using Engine.Tweens;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// Deleting conversations (one, or all ticked), reporting the open conversation's player, and the
// search for a new receiver by name.
public partial class PrivateChat
{
    /// <summary>
    /// With 3, typing "ab" hides the results and sends nothing, while "abc" starts a request.
    /// </summary>
    public const int SearchMinLength = 3;

    /// <summary>
    /// Filled by doDeleteConversation before it posts, and emptied by RemoveDeletedContactsInMemory
    /// once the records are gone.
    /// </summary>
    private static readonly AppLocal<List<string>> _deleted = new(() => new());
    /// <summary>
    /// Gate for RemoveDeletedContactsInMemory: while it is false, that method leaves the ids and
    /// the records alone.
    /// </summary>
    private static readonly AppLocal<bool> _deleting = new();

    public static List<string> deletedConversationsIds => _deleted.Value;
    public static bool isDeletingConversations { get => _deleting.Value; set => _deleting.Value = value; }

    /// <summary>
    /// The last page DB returned, before OnDisplaySearch leaves out the player's own entry and
    /// those without an id, so it can hold more players than there are rows.
    /// </summary>
    public List<DBPlayer> Ps = new();
    public int startPos;
    public int numOfPlayers = 50;
    /// <summary>
    /// Pool of result rows: an inactive row is free for reuse, and new ones are made when none is
    /// free.
    /// </summary>
    private readonly List<GameObject> _results = new();

    /// <summary>The shown search results' player ids, in order.</summary>
    public IReadOnlyList<string> SearchResults => _results.Where(r => r.activeSelf).Select(r => r.name).ToList();

    // ---- deleting ----

    private IEnumerable<Toggle> TickBoxes() =>
        _rows.Where(r => r.activeSelf).Select(r => r.Find("CheckBox")).Where(c => c is { activeSelf: true }).Select(c => c!.GetComponent<Toggle>()!);

    /// <summary>
    /// The delete button shows while at least one visible tick box is on, so this has to run after
    /// ticks change.
    /// </summary>
    private void RefreshDeleteSelected() => gameObject.FindDeep("DeletedSelected")?.SetActive(TickBoxes().Any(t => t.isOn));

    public void OnDeleteConvo(string targetConversationId) =>
        ErrorPopUp.ShowOptions(T("txtDeleteConversation"), () =>
        {
            // The other ticks are cleared first, because doDeleteConversation takes whatever is
            // ticked and would delete those conversations too.
            foreach (var t in TickBoxes()) t.SetIsOnWithoutNotify(false);
            if (Row(targetConversationId)?.Find("CheckBox")?.GetComponent<Toggle>() is { } box)
            {
                box.SetIsOnWithoutNotify(true);
                DeleteSelectedMessages(true);
            }
        }, null);

    private void OnDeleteSelected() => DeleteSelectedMessages(true);

    /// <summary>
    /// Passing false just clears the ticks. Both ways leave the boxes off, so the refresh at the
    /// end hides the delete button.
    /// </summary>
    public void DeleteSelectedMessages(bool removeSelectedContacts)
    {
        if (removeSelectedContacts) doDeleteConversation();
        else foreach (var t in TickBoxes()) t.SetIsOnWithoutNotify(false);
        RefreshDeleteSelected();
    }

    public void doDeleteConversation()
    {
        var ids = new List<string>();
        foreach (var box in TickBoxes())
        {
            // The box sits directly under its row, and the row's object name is the conversation
            // id.
            string id = box.gameObject.parent!.name;
            if (box.isOn && !ids.Contains(id)) ids.Add(id);
            box.SetIsOnWithoutNotify(false);
        }
        // "0" marks a conversation that has no id from the server yet, so it is not sent. Ticks on
        // "0" and "15" post "15"; a tick on "0" alone leaves the list empty and takes the branch
        // below.
        ids.Remove("0");
        if (ids.Count == 0)
        {
            isDeletingConversations = true;
            resetMessages();
            SetOffConversationToggles();
            // With no id to post, the last contacts answer is handed on again, so the list goes
            // through the same steps as after a deletion.
            MessageManager.OnContactsReceived(MessageManager.OnContactsReceived_result, true);
            return;
        }
        deletedConversationsIds.Clear();
        deletedConversationsIds.AddRange(ids);
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        // The path needs a club segment, so a player without a club, or with an empty club id,
        // sends "0".
        string club = ClubManager.IsInClub && ClubManager.MyClubID.Length > 0 ? ClubManager.MyClubID : "0";
        POST(Api + "messages/deleteConversationsByConversationsId/" + Uri.EscapeDataString(PlayerManager.PlayerId) + "/" + Uri.EscapeDataString(club),
            new Dictionary<string, string> { ["conversationsIds"] = string.Join(",", ids) }, OnDeleted, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>
    /// Parses the contacts list returned by the deletion. A failed call and an unreadable body both
    /// end with a null list, which shows the error and leaves the records in memory.
    /// </summary>
    private void OnDeleted(HttpCallResult r)
    {
        JArray? list = null;
        if (r.Success)
        {
            try
            {
                string body = r.text;
                // The array may come wrapped as a quoted string with its inner quotes escaped. The
                // outer quotes are cut and the escapes undone before parsing: "[{\"a\":1}]"
                // becomes [{"a":1}].
                if (body.StartsWith('"')) body = body[1..^1].Replace("\\n", "", StringComparison.Ordinal).Replace("\\\"", "\"", StringComparison.Ordinal);
                list = JArray.Parse(body);
            }
            catch (Exception) { list = null; }
        }
        if (list is null)
        {
            isDeletingConversations = false;
            ErrorPopUp.ShowError(T("txtSomethingWentWrong:") + " Code:CD_0002");
            Debug.LogError("2 doDeleteConversation");
            if (!r.SuccessSocket && !r.FailedSocket) Debug.LogError("2 doDeleteConversation: " + r.errorText);
            return;
        }
        // Raised before the list is handed on, so a call to RemoveDeletedContactsInMemory made
        // from there finds it set.
        isDeletingConversations = true;
        resetMessages();
        SetOffConversationToggles();
        MessageManager.OnContactsReceived(list, true);
    }

    /// <summary>
    /// Drops the id and the record of each conversation just deleted. It lowers the flag and clears
    /// the ids at the end, so a second call returns at once.
    /// </summary>
    public static void RemoveDeletedContactsInMemory()
    {
        if (!isDeletingConversations) return;
        foreach (var id in deletedConversationsIds)
        {
            // The records are keyed by player, not by conversation, so the id is translated first.
            // An id that resolves to no player is skipped.
            string? player = MessageManager.GetPlayerIdByConversationId(id);
            if (player is null) continue;
            conversationsIdList.Remove(id);
            MessageManager.playersConversationData.Remove(player);
        }
        isDeletingConversations = false;
        deletedConversationsIds.Clear();
        // Runs last, when the id list and the records no longer hold the deleted conversations.
        instance?.AddToConvo(false, true, false);
    }

    // ---- reporting ----

    private void OnReportClicked()
    {
        var open = activeConversationData;
        if (open is { isClub: true })
        {
            ErrorPopUp.ShowError(T("txtReportingClubNotSupported"));
            return;
        }
        if (open is null) return;
        onButtonClick_ReportPlayer(open.playerName);
    }

    /// <summary>
    /// Despite its name, pid is the player's name and is used just for the question; the player
    /// reported is taken from activeConversationData.
    /// </summary>
    public void onButtonClick_ReportPlayer(string pid)
    {
        if (_search is { activeSelf: true })
        {
            SetOffConversationToggles();
            ResetNewMessageReceiver(false);
        }
        if (activeConversationData is not { isPlayer: true } open) return;
        if (PlayerManager.IsAdmin(open.playerId) || _msgRows.Count == 0)
        {
            ErrorPopUp.ShowError(T("txtInvalidRequest"), showXmark: true);
            return;
        }
        // Set before the question appears, since OnReport receives no argument here. A
        // conversation still on "0" gives an empty target.
        ErrorPopUp.ReportTargetId = open.conversationId == "0" ? "" : open.playerId;
        // The name is another player's text placed inside bold and colour tags, so it is sanitized
        // before joining them.
        string question = T("txtReportMessagePart1") + " <b><color=" + Mngr_GameUI.PlayerScoreColor_Hex_Gold + ">" + RichText.SanitizeForeign(pid) + "</color></b> " + T("txtReportMessagePart2");
        ErrorPopUp.ShowOptions(question, ErrorPopUp.OnReport, null);
    }

    // ---- the receiver search ----

    private void ShowSearch(bool on)
    {
        if (!on)
        {
            ResetNewMessageReceiver(false);
            return;
        }
        // The toggle stays locked while the search is open; ResetNewMessageReceiver or picking a
        // player unlocks it.
        if (_compose is not null) _compose.interactable = false;
        // With no active conversation, a click on send during the search sends nothing.
        activeConversationData = null;
        resetMessages();
        clearSearchUI();
        _search?.Find("resultScrollView")?.SetActive(false);
        if (_search is null) return;
        _search.SetActive(true);
        // Starts at zero width so the tween can open the panel sideways to full size in 0.3
        // seconds.
        _search.transform.localScale = new System.Numerics.Vector3(0, 1, 1);
        Tween.Scale(_search, new System.Numerics.Vector3(1, 1, 1), 0.3f).SetEase(Ease.OutQuad);
    }

    /// <summary>
    /// Empties the search field and frees the compose toggle. False also folds and hides the panel;
    /// true sets it to full width but does not activate it.
    /// </summary>
    public void ResetNewMessageReceiver(bool toShow)
    {
        if (_compose is not null)
        {
            // Silent on purpose: a notified change to off would run ShowSearch(false), which calls
            // this method again.
            _compose.SetIsOnWithoutNotify(false);
            _compose.interactable = true;
        }
        if (_search is null) return;
        // A running opening tween would overwrite the scale set on the next line.
        Tween.Kill(_search);
        _search.transform.localScale = new System.Numerics.Vector3(toShow ? 1 : 0, 1, 1);
        _searchInput?.SetTextWithoutNotify("");
        if (!toShow) _search.SetActive(false);
    }

    private void OnSearchTextChanged(string text)
    {
        if ((text ?? "").Length < SearchMinLength)
        {
            _search?.Find("resultScrollView")?.SetActive(false);
            return;
        }
        GET(Api + "players/search/" + Uri.EscapeDataString(text!), null, r =>
        {
            try
            {
                var players = new List<DBPlayer>();
                foreach (var p in JArray.Parse(r.text).OfType<JObject>())
                {
                    string id = (string?)p["player_id"] ?? "";
                    // An entry without an id is dropped, as a row could not be tied to a player. A
                    // missing name becomes empty and a missing avatar "0".
                    if (id.Length == 0) continue;
                    players.Add(new DBPlayer(id, (string?)p["player_name"] ?? "", (string?)p["avatar_url"] ?? "0"));
                }
                DB.AddPlayers(players);
            }
            catch (Exception e)
            {
                Debug.LogError("2 Contacts SearchPlayer e msg: " + e.Message);
                Debug.LogError("2 Contacts SearchPlayer e st: " + e.StackTrace);
            }
            // Outside the try, so after a failed or unreadable answer the players already in DB
            // are still shown. It reads the field again, so a late answer to "ann" draws matches
            // for "anna" if that is typed by then.
            OnDisplaySearch();
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    public void OnDisplaySearch()
    {
        clearSearchUI();
        string text = _searchInput?.text ?? "";
        if (text.Length == 0 || _searchContent is null || _searchTemplate is null) return;
        DB.GetPlayersLike(text, startPos, numOfPlayers, out var found);
        Ps = found;
        _search?.Find("resultScrollView")?.SetActive(true);
        float y = 0;
        foreach (var p in found.OrderBy(p => p.n, StringComparer.OrdinalIgnoreCase))
        {
            if (p.i is not { Length: > 0 } id || id == PlayerManager.PlayerId) continue;
            // Rows drawn earlier in this loop are already active, so this finds an unused one or
            // none.
            var row = _results.FirstOrDefault(r => !r.activeSelf);
            if (row is null)
            {
                row = Instantiate(_searchTemplate, _searchContent);
                _results.Add(row);
            }
            // The name carries the player id, which SearchResults reads back.
            row.name = id;
            row.transform.SetAsLastSibling();
            row.transform.anchoredPosition = new System.Numerics.Vector2(0, y);
            // Rows are 86 apart: three of them sit at 0, -86 and -172, and the content height set
            // after the loop is 258.
            y -= 86;
            if (row.Find("Name")?.GetComponent<Text>() is { } label) label.text = RichText.SanitizeForeign(p.n);
            var button = row.GetComponent<Button>()!;
            // A reused row still has the listener of the player it showed before, and a click
            // would select that one as well.
            button.onClick.RemoveAllListeners();
            var player = p;
            button.onClick.AddListener(() =>
            {
                SoundManager.PlayClickSound();
                _search?.SetActive(false);
                OnSelectPlayerInSearch(id, player.n ?? "", player.a ?? "0");
            });
            row.SetActive(true);
        }
        _searchContent.transform.sizeDelta = new System.Numerics.Vector2(_searchContent.transform.sizeDelta.X, -y);
    }

    /// <summary>
    /// Puts the rows back in the pool. The neutral name keeps a hidden row from carrying an old
    /// player id.
    /// </summary>
    public void clearSearchUI()
    {
        foreach (var row in _results)
        {
            row.name = "sResultPrefab";
            row.SetActive(false);
        }
    }

    public void OnSelectPlayerInSearch(string playerId, string playerName, string playerAvatarCode)
    {
        if (PlayerManager.IsBlocked(playerId))
        {
            ErrorPopUp.ShowError(T("txtThisPlayerIsBlocked"));
            return;
        }
        RemoveNonContacts();
        if (_compose is not null)
        {
            _compose.SetIsOnWithoutNotify(false);
            _compose.interactable = true;
        }
        string id = MessageManager.GetConversationId(playerId, false);
        // No conversation exists yet, so a local record under "0" stands for it, giving the list
        // and the view something to show.
        if (id == "0")
            MessageManager.playersConversationData[playerId] = new ConversationData { conversationId = "0", playerId = playerId, playerName = playerName, imageCode = playerAvatarCode, isRead = true };
        // Removing before inserting moves the id to the front without doubling it: 7, 9 with 9
        // chosen becomes 9, 7.
        conversationsIdList.Remove(id);
        conversationsIdList.Insert(0, id);
        AddToConvo(true, false, false);
        if (MessageManager.playersConversationData.TryGetValue(playerId, out var record)) putContactOnTopOfList(record, true);
        // Selected last, when the id list and the record are in place.
        SelectConversation(id);
    }
}
