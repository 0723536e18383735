/*
 * Draws the private chat's conversation rows out of conversationsIdList. AddToConvo is the main
 * path: it clears the view, tidies the id list in place, takes rows from the pool in _rows, fills
 * and wires them, and ends with Layout. A row in use is active and bears its conversation's id as
 * its name, so lookups, listeners and late picture callbacks go by that name. Sibling order is the
 * display order, but positions on screen follow only when Layout runs. ConversationsWithNotif
 * remembers unread ids apart from the rows, so marks can be put back after a rebuild.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The contacts list: one row per conversation, named by its id, the club's first; the unread
// marks; moving a conversation to the top; placeholders of conversations never written to.
public partial class PrivateChat
{
    public const float RowHeight = 116;

    /// <summary>The row of a conversation, when drawn.</summary>
    public GameObject? Row(string conversationId)
    {
        // Free rows stay in _rows while inactive, so the active test keeps a pooled row from being
        // taken for a drawn one.
        foreach (var r in _rows)
            if (r.activeSelf && r.name == conversationId) return r;
        return null;
    }

    /// <summary>The drawn rows' names in order from the top.</summary>
    public IReadOnlyList<string> RowNames => _rows.Where(r => r.activeSelf).OrderBy(r => r.GetSiblingIndex()).Select(r => r.name).ToList();

    /// <summary>
    /// A conversation with no drawn row counts as not selected.
    /// </summary>
    public bool IsSelected(string conversationId) => Row(conversationId)?.GetComponent<Toggle>() is { isOn: true };

    public bool IsMarked(string conversationId) => Row(conversationId)?.Find("m_notif") is { activeSelf: true };

    private void SetEmptyLabel(string key, bool show)
    {
        // The text is replaced even when the label is being hidden, so the key given with show
        // false is what it holds while hidden.
        if (noMessages is not { } label) return;
        if (label.GetComponent<Text>() is { } t) t.text = T(key);
        label.SetActive(show);
    }

    /// <summary>Rebuilds every row from <see cref="conversationsIdList"/>.</summary>
    public void AddToConvo(bool NewAddedContact, bool destroyImmediate, bool _JustLoggedIn)
    {
        // Runs again from a cleared view whenever an id without a record is found. Each rerun
        // follows the removal of one id, so the loop ends.
        while (true)
        {
            ClearViewContent(destroyImmediate, "AddToConvo");
            var ids = conversationsIdList;
            // Distinct is lazy, so it is copied out before the list is cleared. The same list
            // object is refilled, which lets conversationsIdList see the result: 5, 7, 5 becomes
            // 5, 7.
            var distinct = ids.Distinct().ToList();
            ids.Clear();
            ids.AddRange(distinct);
            // With the screen hidden the ids are still tidied, but no rows are drawn and the label
            // keeps the loading text set by ClearViewContent.
            if (!gameObject.activeInHierarchy || _list is null) return;
            // Kept because selecting a row below runs its toggle listener, which empties Input.
            string typed = Input;
            if (ids.Count == 0)
            {
                SetEmptyLabel("txtNoMessagesYet", true);
                return;
            }
            // Above zero means listed but not first; 0 needs no move and -1 means the club's
            // conversation is not in the list.
            if (MessageManager.clubConversationData is { } clubData && ids.IndexOf(clubData.conversationId) > 0)
            {
                ids.Remove(clubData.conversationId);
                ids.Insert(0, clubData.conversationId);
            }
            bool restart = false;
            for (int i = 0; i < ids.Count; i++)
            {
                string id = ids[i];
                var club = MessageManager.clubConversationData;
                if (ClubManager.IsInClub && club is not null && club.clubId == ClubManager.MyClubID && id == club.conversationId)
                {
                    var row = TakeRow(id);
                    SetName(row, "<color=white>" + RichText.SanitizeForeign(ClubManager.MyClubName) + "</color>");
                    if (row.Find("convo-bg")?.GetComponent<Image>() is { } bg) bg.color = new Color(0x65 / 255f, 0xbf / 255f, 0xec / 255f, 1f);
                    row.Find("clubHL")?.SetActive(true);
                    LoadClubIcon(row, club.conversationId);
                    row.Find("CheckBox")?.SetActive(false);
                    row.Find("m_btnremove")?.SetActive(false);
                    var toggle = row.GetComponent<Toggle>()!;
                    toggle.onValueChanged.AddListener(on => OnClubRowToggled(on, row));
                    row.SetActive(true);
                    row.transform.SetSiblingIndex(0);
                    _contactList.Insert(0, row);
                    SetEmptyLabel("txtloadingMessages", false);
                    // Must come after SetActive(true): the mark is set through Row, which finds
                    // active rows only.
                    if (!MessageManager.IsRead(id)) ShowNotificationOnDisplayedConversation(club);
                }
                else
                {
                    if (id.Length == 0) continue;
                    var data = MessageManager.GetConversationDataByConversationId(id);
                    if (data is null)
                    {
                        // The list is being walked by index and rows are already drawn, so the
                        // pass is dropped and begun afresh instead of going on with shifted
                        // indexes.
                        ids.Remove(id);
                        restart = true;
                        break;
                    }
                    var row = TakeRow(id);
                    row.Find("clubHL")?.SetActive(false);
                    if (row.Find("Mask")?.GetComponent<Image>() is { } mask) mask.enabled = true;
                    row.Find("CheckBox")?.SetActive(true);
                    row.Find("m_btnremove")?.SetActive(true);
                    if (row.Find("convo-bg")?.GetComponent<Image>() is { } bg) bg.color = new Color(0.97f, 0.97f, 0.99f, 1f);
                    SetName(row, RichText.SanitizeForeign(data.playerName));
                    LoadAvatar(row, data);
                    var rowData = data;
                    row.Find("ShowProfile")?.GetComponent<Button>()?.onClick.AddListener(() =>
                    {
                        SoundManager.PlayClickSound();
                        UserInfo_SideMenu.ShowUserInfo(rowData.playerName, rowData.playerId, false, false);
                    });
                    row.Find("CheckBox")?.GetComponent<Toggle>()?.onValueChanged.AddListener(_ => { SoundManager.PlayClickSound(); RefreshDeleteSelected(); });
                    // The name is read at the click, not captured as id, so a placeholder row
                    // renamed by OnNewConversationCreated acts on its new conversation.
                    row.Find("m_btnremove")?.GetComponent<Button>()?.onClick.AddListener(() => { SoundManager.PlayClickSound(); OnDeleteConvo(row.name); });
                    row.GetComponent<Toggle>()!.onValueChanged.AddListener(on => OnPlayerRowToggled(on, row));
                    _contactList.Add(row);
                    row.SetActive(true);
                    SetEmptyLabel("txtloadingMessages", false);
                    if (!MessageManager.IsRead(id)) ShowNotificationOnDisplayedConversation(data);
                }
                if (_contactList.Count == ids.Count && _JustLoggedIn) sortUI();
            }
            if (restart) continue;
            Layout();
            // Clearing the view has turned the toggles off and hidden the marks. Only a rebuild
            // for an added contact goes on to restore the selection, the typed text and the marks.
            if (!NewAddedContact) return;
            if (activeConversationData is not null && Row(activeConversationId) is not null)
            {
                SelectConversation(activeConversationId);
                Input = typed;
            }
            OnShowMsgNotifsWhenReconnected();
            return;
        }
    }

    /// <summary>
    /// Gives a free row, or a new one when none is free, named and placed last so that rows follow
    /// the order of the ids. The caller must activate it before asking for another, since an
    /// inactive row still counts as free.
    /// </summary>
    private GameObject TakeRow(string id)
    {
        var row = _rows.FirstOrDefault(r => !r.activeSelf);
        if (row is null)
        {
            row = Instantiate(_rowTemplate!, _list);
            row.GetComponent<Toggle>()!.group = _list!.GetComponent<ToggleGroup>();
            _rows.Add(row);
        }
        row.name = id;
        row.transform.SetAsLastSibling();
        return row;
    }

    /// <summary>
    /// Writes the text as it stands, markup included, so callers pass foreign names through
    /// RichText.SanitizeForeign first; the club's colour tag is added outside the sanitised part.
    /// </summary>
    private static void SetName(GameObject row, string text)
    {
        if (row.Find("Name")?.GetComponent<Text>() is { } t) t.text = text;
    }

    // The club row shows the own club's icon, unmasked: its uploaded photo, else the stock icon of its code.
    private static void LoadClubIcon(GameObject row, string conversationId)
    {
        // Rows are reused, so the mask turned off here is turned on again when AddToConvo fills a
        // player's row.
        if (row.Find("Mask")?.GetComponent<Image>() is { } mask) mask.enabled = false;
        if (row.Find("Mask/Avatar")?.GetComponent<Image>() is not { } image) return;
        var club = ClubManager.MyClub;
        if (club is { IsCustomIcon: true })
        {
            // Shown until the download answers. By then the row may serve another conversation, so
            // the callback sets the picture only if the row is active and still bears the
            // requested id.
            image.sprite = AvatarScreen.LoadingAvatar;
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = club.IconUrl,
                HolderId = conversationId,
                IsClub = true,
                SuccessCallBackSprite = (r, sprite) => { if (row.activeSelf && row.name == r.HolderId) image.sprite = sprite; },
            }, true, false);
            return;
        }
        var icons = Clubs.ClubIcons;
        // A missing or unreadable code counts as 0. With ten icons, "3" gives icons[3], while "12"
        // and "-1" both give icons[0].
        int at = int.TryParse(club?.Icon, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        // A code outside the icon list shows the first icon.
        image.sprite = icons.Count == 0 ? Clubs.DefaultClubIcon : icons[at >= 0 && at < icons.Count ? at : 0];
    }

    private static void LoadAvatar(GameObject row, ConversationData data)
    {
        if (row.Find("Mask/Avatar")?.GetComponent<Image>() is not { } image) return;
        // Set before the request, so the default picture stays when there is no address or no
        // picture arrives.
        image.sprite = AvatarScreen.DefaultAvatar;
        string url = PlayerManager.GenerateAvatarUrl(data.playerId, data.imageCode) ?? "";
        if (url.Length == 0) return;
        ImageDownloader.GetImage(new DownloadImageRequest
        {
            ImageUrl = url,
            HolderId = data.conversationId,
            IsPlayer = true,
            SuccessCallBackSprite = (r, sprite) => { if (row.activeSelf && row.name == r.HolderId) image.sprite = sprite; },
        }, true, true);
    }

    // Rows stacked from the top in sibling order.
    private void Layout()
    {
        if (_list is null) return;
        // y runs downwards from 0: three rows stand at 0, -116 and -232, and y ends at -348, which
        // makes the content 348 high. Its width is left alone.
        float y = 0;
        foreach (var row in _rows.Where(r => r.activeSelf).OrderBy(r => r.GetSiblingIndex()))
        {
            row.transform.anchoredPosition = new Vector2(0, y);
            y -= RowHeight;
        }
        _list.transform.sizeDelta = new Vector2(_list.transform.sizeDelta.X, -y);
    }

    private void OnClubRowToggled(bool on, GameObject row)
    {
        Input = "";
        if (!on)
        {
            if (_input is not null) _input.interactable = true;
            return;
        }
        if (!ClubManager.IsInClub) return;
        if (MessageManager.GetConversationId(ClubManager.MyClubID, true) != row.name) SoundManager.PlayClickSound();
        OnClubConversation(ClubManager.MyClubID, true);
    }

    private void OnPlayerRowToggled(bool on, GameObject row)
    {
        Input = "";
        if (!on) return;
        // No click when the row is already the active conversation, as when AddToConvo selects it
        // again after a rebuild.
        if (row.name != activeConversationId) SoundManager.PlayClickSound();
        OnPlayerConversation(row.name, false);
    }

    // The rows in the list's order, once per contacts reply.
    private void sortUI()
    {
        foreach (var row in _contactList)
        {
            try { row.transform.SetSiblingIndex(conversationsIdList.IndexOf(row.name)); }
            catch (Exception) { /* the next row is placed all the same */ }
        }
        // Set only after the rows are placed; Layout then turns the new sibling order into
        // positions.
        MessageManager.IsContactsLoaded = true;
        Layout();
    }

    public void putContactOnTopOfList(ConversationData conversationData, bool isShowNotif)
    {
        SetEmptyLabel("txtloadingMessages", false);
        // The conversation goes to the top first and the club's row after it, so the club ends
        // above: club, A, B with B raised becomes B, club, A, then club, B, A. Only rows move
        // here; conversationsIdList, which AddToConvo draws from, keeps its order.
        if (Row(conversationData.conversationId) is { } row) row.transform.SetSiblingIndex(0);
        if (ConversationsWithNotif.Contains(conversationData.conversationId)) ShowNotificationOnDisplayedConversation(conversationData);
        if (MessageManager.clubConversationData is { } club && club != conversationData && Row(club.conversationId) is { } clubRow)
        {
            clubRow.transform.SetSiblingIndex(0);
            if (ConversationsWithNotif.Contains(club.conversationId)) ShowNotificationOnDisplayedConversation(club);
        }
        Layout();
    }

    public void ShowNotificationOnDisplayedConversation(ConversationData data)
    {
        // A blocked player's conversation is not marked, and its id is forgotten so that a later
        // rebuild does not mark it either.
        if (data.isPlayer && PlayerManager.IsBlocked(data.playerId))
        {
            ConversationsWithNotif.Remove(data.conversationId);
            return;
        }
        // Unlike ShowNotif, a conversation without a drawn row is not remembered here.
        if (Row(data.conversationId) is not { } row) return;
        bool selected = row.GetComponent<Toggle>() is { isOn: true };
        if (!selected)
        {
            if (!ConversationsWithNotif.Contains(data.conversationId)) ConversationsWithNotif.Add(data.conversationId);
            row.Find("m_notif")?.SetActive(true);
        }
        // The club's row is marked even while selected, though a selected one is not added to
        // ConversationsWithNotif. Its move to the top shows at the next Layout.
        if (ClubManager.IsInClub && MessageManager.clubConversationData == data)
        {
            if (row.GetSiblingIndex() != 0) row.transform.SetSiblingIndex(0);
            row.Find("m_notif")?.SetActive(true);
        }
    }

    public void ShowNotif(string conversationId)
    {
        if (Row(conversationId) is { } row && row.GetComponent<Toggle>() is { isOn: false } && row.Find("m_notif") is { activeSelf: false } mark)
            mark.SetActive(true);
        // Remembered even when the row is not drawn or is selected, so
        // OnShowMsgNotifsWhenReconnected can mark it after a later rebuild.
        if (!ConversationsWithNotif.Contains(conversationId)) ConversationsWithNotif.Add(conversationId);
    }

    private void OnShowMsgNotifsWhenReconnected()
    {
        // Walks a copy, because ShowNotif works on the same list.
        foreach (var id in ConversationsWithNotif.ToList()) ShowNotif(id);
    }

    public void SelectConversation(string conversationId)
    {
        if (Row(conversationId) is { } row)
        {
            // Turning the toggle on runs the row's listener, which empties Input and opens the
            // conversation. The mark is cleared afterwards, and the id is forgotten even when no
            // row is drawn.
            row.GetComponent<Toggle>()!.isOn = true;
            row.Find("m_notif")?.SetActive(false);
        }
        ConversationsWithNotif.Remove(conversationId);
    }

    public void SetOffConversationToggles()
    {
        // Set without notice, so the row listeners do not run and Input stays as it is.
        foreach (var row in _rows) row.GetComponent<Toggle>()?.SetIsOnWithoutNotify(false);
        messagesLoaded = false;
        activeConversationData = null;
    }

    /// <summary>Empties the rows (kept for reuse) and puts the loading text on the label.</summary>
    public static void ClearViewContent(bool destroyImmediate, string from)
    {
        if (instance is not { } w) return;
        foreach (var row in w._rows)
        {
            if (!row.activeSelf) continue;
            row.name = "MsgConvoListPrefab";
            var toggle = row.GetComponent<Toggle>()!;
            // Listeners go before the toggle is switched off, and must go before reuse: AddToConvo
            // adds new ones, and the old would then fire beside them. The button search includes
            // inactive children, such as the remove button hidden on the club's row.
            toggle.onValueChanged.RemoveAllListeners();
            toggle.SetIsOnWithoutNotify(false);
            foreach (var b in row.GetComponentsInChildren<Button>(true)) b.onClick.RemoveAllListeners();
            if (row.Find("CheckBox")?.GetComponent<Toggle>() is { } box)
            {
                box.onValueChanged.RemoveAllListeners();
                box.SetIsOnWithoutNotify(false);
            }
            if (row.Find("Mask/Avatar")?.GetComponent<Image>() is { } avatar) avatar.sprite = AvatarScreen.DefaultAvatar;
            row.Find("clubHL")?.SetActive(false);
            row.Find("m_notif")?.SetActive(false);
            // Being inactive is what marks the row as free for TakeRow.
            row.SetActive(false);
        }
        w.SetEmptyLabel("txtloadingMessages", true);
        // Run after the check boxes are cleared, so the delete state is worked out from the
        // emptied selection.
        w.RefreshDeleteSelected();
    }

    public static void ClearContacts(string fr)
    {
        ClearViewContent(false, fr);
        // ClearViewContent leaves the ids alone; emptying them here keeps a later AddToConvo from
        // drawing the old contacts again. This happens even when no chat window exists.
        conversationsIdList.Clear();
        instance?._contactList.Clear();
    }

    public void OnNewConversationCreated(string receiverName, string conversationId)
    {
        foreach (var row in _rows.Where(r => r.activeSelf).OrderBy(r => r.GetSiblingIndex()))
        {
            // "0" names a conversation opened but not yet created. Only the topmost such row is
            // tried, and the search stops there even if its name differs. The receiver's name is
            // sanitised before comparing because the row shows the sanitised form.
            if (row.name != "0") continue;
            if (row.Find("Name")?.GetComponent<Text>() is { } t && t.text == RichText.SanitizeForeign(receiverName)) row.name = conversationId;
            return;
        }
    }

    /// <summary>Drops conversations without a record and those opened but never written to ("0").</summary>
    public static void RemoveNonContacts()
    {
        var ids = conversationsIdList;
        for (int i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            var data = MessageManager.GetConversationDataByConversationId(id);
            // Setting i to -1 makes the loop's increment restart at 0, since the removal shifted
            // the indexes. Each restart follows a removal, so the scan ends.
            if (data is null) { ids.RemoveAt(i); i = -1; continue; }
            if (id == "0")
            {
                ids.RemoveAt(i);
                // The placeholder's record goes with its id; otherwise the player would still have
                // a record for a conversation no longer listed.
                if (data.isPlayer) MessageManager.playersConversationData.Remove(data.playerId);
                i = -1;
            }
        }
    }
}
