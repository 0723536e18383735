/*
 * Shows one club and what the player can do with it: join, leave, message the members or open the
 * objectives page. SetClubInfo is the redraw path: it needs a live screen and a stored club row,
 * then fills the texts and icon, the member list and the option buttons. S.ShowingClubId remembers
 * which club is on view, so an icon that arrives late can be matched against it. Join and leave go
 * through ClubManager requests, and their callbacks fetch club data again before the view is
 * redrawn. InitDetails must run first, because it looks up the image, popup and input field that
 * the other methods use.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// One club's details, the option buttons that fit the player's relation to it, joining, leaving
// and the leader's message to all members.
public partial class Clubs
{
    /// <summary>
    /// These three are looked up by path in InitDetails and stay null when the path is missing, so
    /// their users check for null first.
    /// </summary>
    private Image? _clubImage;
    private GameObject? _messagePopup;
    private InputField? _messageInput;

    /// <summary>
    /// While this holds null, LoadingIcon falls back to DefaultClubIcon.
    /// </summary>
    private static readonly AppLocal<Sprite?> _loadingIcon = new();

    /// <summary>The placeholder the club image shows while an icon loads.</summary>
    public static Sprite? LoadingIcon { get => _loadingIcon.Value ?? DefaultClubIcon; set => _loadingIcon.Value = value; }

    /// <summary>
    /// Binds the buttons whose action is the same for every club. The join button and the popup's
    /// send button are bound later, in AssignOptionsButtons and OnSendMsgToAll, which replace their
    /// listeners each time.
    /// </summary>
    private void InitDetails()
    {
        var view = S.ViewClubInfo!;
        _clubImage = view.Find("ClubInfo/img")?.GetComponent<Image>();
        _messagePopup = view.Find("MessagePopup");
        _messageInput = _messagePopup?.Find("message/inputMsg/InputField_Scroll/MessageInputField")?.GetComponent<InputField>();
        OnClick(view.Find("InOptionButtons/Member/Modify"), OnModify);
        OnClick(view.Find("InOptionButtons/Member/Message"), OnSendMsgToAll);
        OnClick(view.Find("InOptionButtons/Member/Leave"), OnLeaveClub);
        OnClick(view.Find("InOptionButtons/Member/Objectives"), OnViewObjectives);
        OnClick(_messagePopup?.Find("OpButtons/cancel"), () => OnClickedCancel(true));
        // The sprite is read at the click, so the enlarged view gets the picture shown at that
        // moment, not the one present at start-up.
        OnClick(view.Find("ClubInfo/img"), () => { if (_clubImage?.sprite is { } s) ZoomAvatar.ShowImage(s, false); });
        OnClick(view.Find("MembersList"), CloseAllPlayerPopups);
    }

    /// <summary>Shows the details view (true) or the form (false).</summary>
    public void OnViewCreateModifyOrSeeClub(bool showClubInfo)
    {
        ResetViewRule();
        CloseViews(false);
        _photoSelection?.SetActive(false);
        // The one image component serves each club in turn; without this reset the previous club's
        // icon would stay visible until the new one is placed.
        if (_clubImage is not null) _clubImage.sprite = LoadingIcon;
        (showClubInfo ? S.ViewClubInfo : S.ViewCreateModify)?.SetActive(true);
        ClearSearch();
        ManageButtons();
        // Turned off without notifying, so the toggle's own change listener does not run while
        // this view is being opened.
        if (S.Notifs is { isOn: true } n) n.SetIsOnWithoutNotify(false);
    }

    /// <summary>
    /// The second argument makes invalid bytes throw. Decoded depends on that exception to
    /// recognise text that needs no repair; the default decoder would put replacement marks in its
    /// place.
    /// </summary>
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// A description as written: a text whose UTF-8 bytes were read one a character is repaired;
    /// any other (Arabic, or a Latin text that is not such bytes) is kept, not turned into marks.
    /// </summary>
    public static string Decoded(string? text)
    {
        // A character above 0xFF cannot be a single byte, so such text is returned as it is; null
        // becomes an empty string.
        if (string.IsNullOrEmpty(text) || text.Any(c => c > 0xFF)) return text ?? "";
        // Each character becomes one byte. The pair U+00C3 U+00A9 gives bytes C3 A9, which decode
        // to "é"; a lone "é" gives E9, which is not valid UTF-8, so the catch returns it
        // unchanged. Plain ASCII decodes to itself.
        try { return StrictUtf8.GetString(text.Select(c => (byte)c).ToArray()); }
        catch (System.Text.DecoderFallbackException) { return text; }
    }

    /// <summary>Redraws a club's details, members and buttons when its row is stored.</summary>
    public static void SetClubInfo(string clubId)
    {
        Journal("Clubs.SetClubInfo(" + clubId + ")");
        // A reply can come after the screen is gone or for a club with no stored row; either way
        // nothing is redrawn.
        if (instance is not { IsDestroyed: false } c || ClubManager.GetDBClub(clubId) is null) return;
        c.AssignClubInfo(clubId);
        c.ViewPlayers(clubId);
        c.AssignOptionsButtons(clubId);
        OnChangeButtonText();
    }

    /// <summary>
    /// Fills the texts and icon from the stored row. With no row only the placeholder icon is set,
    /// and S.ShowingClubId and the old texts stay.
    /// </summary>
    public void AssignClubInfo(string clubId)
    {
        if (_clubImage is not null) _clubImage.sprite = LoadingIcon;
        if (ClubManager.GetDBClub(clubId) is not { } club) return;
        // Set before the icon is requested, because the download callbacks compare this id with
        // the club they were started for.
        S.ShowingClubId = clubId;
        var info = S.ViewClubInfo!.Find("ClubInfo")!;
        // Skips a label that is missing from the view, so one absent path does not stop the others
        // from being filled.
        void Set(string path, string value) { if (info.Find(path)?.GetComponent<Text>() is { } t) t.text = value; }
        Set("name", club.n ?? "");
        if (info.Find("desc")?.GetComponent<Text>() is { } desc)
        {
            string d = Decoded(club.d);
            // Arabic text is shaped, then reversed and aligned right. Both branches set the
            // alignment because the same label is reused: without it, a Latin description shown
            // after an Arabic one would stay on the right.
            if (Helper.hasOneArabicCharacter(d))
            {
                desc.text = GlobalChat.ReverseText(Engine.Text.ArabicShaper.Shape(d, false, false));
                desc.alignment = TextAnchor.UpperRight;
            }
            else
            {
                desc.text = d;
                desc.alignment = TextAnchor.UpperLeft;
            }
        }
        Set("info/monthPoints", Text("txtPoints") + ": " + (club.p ?? "0"));
        Set("info/level", Text("txtLevel") + ": " + (club.l ?? "0"));
        Set("info/members", Text("txtMembers") + ": " + club.nPlayers + "/" + club.MaxPlayers);
        Set("info/type", Text("txtType") + ": " + club.TypeText);
        // A requisite of "0" reads as none; any other value is shown with the points word, so "50"
        // gives "50" followed by that word.
        Set("info/req", Text("txtRequisite") + ": " + (club.r == "0" ? Text("txtNone") : club.r + " " + Text("txtPoints")));
        Set("info/rule", Text("txtRule") + ": " + club.RuleText);
        if (_clubImage is null) return;
        // An uploaded icon is fetched by its address; a built-in one is placed directly by
        // PlaceIcon.
        if (club.ic == DBClub.icon_custom)
        {
            var image = _clubImage;
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = club.IconUrl, ImageHolder = image, HolderId = clubId, IsClub = true,
                // The player moved on to another club while the icon came: that club is drawn again.
                // Still on it with the icon enlarged (and no player card over it): the enlarged view takes the new picture.
                successCallBack = () => { if (S.ShowingClubId != clubId) SetClubInfo(S.ShowingClubId); },
                SuccessCallBackSprite = (_, icon) =>
                {
                    if (S.ShowingClubId == clubId && ZoomAvatar.IsShowing && !UserInfo_SideMenu.IsShowing) ZoomAvatar.ShowImage(icon, false);
                },
            }, true, false);
        }
        else PlaceIcon(_clubImage, club, clubId);
    }

    /// <summary>The buttons by the player's relation to the club.</summary>
    public void AssignOptionsButtons(string clubId)
    {
        var options = S.ViewClubInfo?.Find("InOptionButtons");
        if (options is null) return;
        // Being in a club is tested as well as the id, so the member buttons need both a named own
        // club and a matching id.
        bool own = ClubManager.IsInClub && clubId == ClubManager.MyClubID;
        options.SetActive(false);
        options.SetActive(true);
        options.Find("Member")?.SetActive(own);
        options.Find("Not")?.SetActive(!own);
        if (own)
        {
            // A leader can modify and message but gets no leave button; other members get only
            // leave and objectives. OnLeaveClub repeats the leader test.
            bool leader = ClubManager.IsLeader;
            options.Find("Member/Modify")?.SetActive(leader);
            options.Find("Member/Message")?.SetActive(leader);
            options.Find("Member/Leave")?.SetActive(!leader);
            options.Find("Member/Objectives")?.SetActive(true);
            return;
        }
        if (ClubManager.GetDBClub(clubId) is not { } club || options.Find("Not/Enter") is not { } enter) return;
        enter.SetActive(club.t != DBClub.type_closed);
        if (enter.Find("Text")?.GetComponent<UILocalization>() is { } loc)
        {
            loc.Key = club.t == DBClub.type_byRequest ? "txtRequest" : "txtEnter";
            if (loc.GetComponent<Text>() is { } t) t.text = UILocalization.ParceText(Text(loc.Key));
        }
        if (enter.GetComponent<Button>() is { } button)
        {
            // Only an open club that is full blocks the button. With 10 of 10 players an open club
            // cannot be clicked, while a by-request club still takes requests.
            button.interactable = !(club.t == DBClub.type_open && club.nPlayers >= club.MaxPlayers);
            // One button serves each club viewed. Without clearing, a click would also join the
            // clubs shown before this one.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnJoin(clubId));
        }
    }

    /// <summary>
    /// The checks run from cheapest to most final: the row must exist, the requisite must be met,
    /// and a leader is refused. Another club's member must first confirm being removed from it; a
    /// player without a club joins at once.
    /// </summary>
    private void OnJoin(string clubId)
    {
        CloseAllPlayerPopups();
        if (ClubManager.GetDBClub(clubId) is not { } club) return;
        if (!ClubManager.MeetsRequisite(club)) return;
        if (ClubManager.IsInClub)
        {
            if (ClubManager.IsLeader)
            {
                ErrorPopUp.ShowError(Text("txtLeaderCannotLeaveClubChooseANewLeaderFirst"));
                return;
            }
            ErrorPopUp.ShowOptions(Text("txtToReqJoiningThisClubYouWillBeRemovedFromCurrentClub:") + " " + ClubManager.MyClubName, () => Join(club), null);
            return;
        }
        Join(club);
    }

    // Success and failure continue alike: the own club is asked again, so the view shows the server's answer.
    private void Join(DBClub club)
    {
        // After uses this id once the own club has been fetched: if the club's row is gone the
        // list is opened, otherwise the list is refreshed and the club is drawn again.
        string id = club.i ?? "";
        void After() => ClubManager.GetClub("-1", () =>
        {
            if (ClubManager.GetDBClub(id) is null) { OnViewList(false); return; }
            RefreshListView(false, 0, false);
            SetClubInfo(id);
        }, null);
        ClubManager.JoinClub(club, After, After, null);
    }

    public void OnLeaveClub()
    {
        UIManager.PlaySound(0);
        CloseAllPlayerPopups();
        // Id and name are taken before the dialog opens, so the request names the club the player
        // was asked about even if the own club changes meanwhile.
        string id = ClubManager.MyClubID, name = ClubManager.MyClubName;
        if (ClubManager.IsLeader)
        {
            ErrorPopUp.ShowError(Text("txtLeaderCannotLeaveClubChooseANewLeaderFirst"));
            return;
        }
        // The nesting keeps the order: confirm, leave, fetch the clubs, and only then switch tabs,
        // redraw the screen and reload the contacts. A failed leave shows the no-internet message
        // and none of those steps run.
        ErrorPopUp.ShowOptions(Text("txtAreYouSureYouWantToLeaveThisClub"), () =>
            ClubManager.LeaveCurrentClub(id, name, () => ClubManager.GetClubs("-1", () =>
            {
                SetTab(0, true, notify: false);
                SetTab(1, false);
                CallOnEnable();
                MessageManager.GetContacts(PlayerManager.PlayerId);
            }, null), ErrorPopUp.ShowNoInternet, null), null);
    }

    public void OnSendMsgToAll()
    {
        // A banned or disconnected player is stopped before the popup opens, so nothing is typed
        // that could not be sent.
        if (PlayerManager.IsBannedToChat) { ErrorPopUp.ShowError(Text("txtYoureBannedToChat")); return; }
        if (!PhotonChatManager.IsCanChat) { ErrorPopUp.ShowError(Text("txtGotDisconnectedFromChat")); return; }
        CloseAllPlayerPopups();
        UIManager.PlaySound(0);
        var message = S.ViewClubInfo?.Find("InOptionButtons/Member/Message")?.GetComponent<Button>();
        // The button stays disabled while the popup is open. SendToAll and OnClickedCancel both
        // enable it again; any new way to close the popup must do so too.
        if (message is not null) message.interactable = false;
        _messagePopup?.SetActive(true);
        if (_messagePopup?.Find("OpButtons/sendToAll")?.GetComponent<Button>() is { } send)
        {
            // The popup is opened many times, and without this a single click would send the
            // message once for each earlier opening.
            send.onClick.RemoveAllListeners();
            send.onClick.AddListener(SendToAll);
        }
    }

    /// <summary>
    /// Closes the popup and enables the message button before looking at the text, so an empty or
    /// refused message still leaves the screen usable. The input is cleared in every case.
    /// </summary>
    private void SendToAll()
    {
        UIManager.PlaySound(0);
        _messagePopup?.SetActive(false);
        if (S.ViewClubInfo?.Find("InOptionButtons/Member/Message")?.GetComponent<Button>() is { } message) message.interactable = true;
        string text = Helper.RemoveEmojis(_messageInput?.text ?? "");
        if (text.Length > 0)
        {
            // Quotes and line breaks are escaped before the acceptance check, so the check sees
            // the escaped, slightly longer text: a"b becomes a\"b.
            text = text.Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
            if (PrivateChat.instance is not { } chat || chat.IsMessageAcceptableToSend(text))
                SocketIONetworkManager.Instance?.newClubMessage(ClubManager.MyClubID, PrivateChat.ReadyMessageForSending(text));
        }
        _messageInput?.SetTextWithoutNotify("");
    }

    /// <summary>Closes the form, the message popup and the objectives page; shows or hides the details.</summary>
    public void OnClickedCancel(bool showInfo)
    {
        S.ViewClubInfo?.SetActive(showInfo);
        if (S.ViewCreateModify is { activeSelf: true } form)
        {
            form.SetActive(false);
            _photoSelection?.SetActive(false);
        }
        // Clears the unsent text and enables the message button again, which SendToAll would
        // otherwise have done.
        if (_messagePopup is { activeSelf: true } popup)
        {
            popup.SetActive(false);
            if (S.ViewClubInfo?.Find("InOptionButtons/Member/Message")?.GetComponent<Button>() is { } message) message.interactable = true;
            _messageInput?.SetTextWithoutNotify("");
        }
        if (S.ViewObjectives is { activeSelf: true }) CloseObjectives();
    }

    // ---- objectives ----

    /// <summary>Opens the own club's objectives page over the content.</summary>
    public static void OnViewObjectives()
    {
        Journal("Clubs.OnViewObjectives()");
        if (instance is not { IsDestroyed: false } c) return;
        CloseViews(false);
        S.ViewObjectives?.SetActive(true);
        CloseAllPlayerPopups();
        UIManager.PlaySound(0);
        // The contents are hidden here and shown again only by CloseObjectives, so the page has to
        // be closed through OnClickedCancel, as OnBackObjectives does.
        c.Go("ViewContents")?.SetActive(false);
        c.FillObjectives();
    }

    /// <summary>Closes the objectives page back to the details.</summary>
    public static void OnBackObjectives() => instance?.OnClickedCancel(true);

    private void CloseObjectives()
    {
        S.ViewObjectives?.SetActive(false);
        Go("ViewContents")?.SetActive(true);
    }

    /// <summary>An objective's share in percent: 0 for a target of 0 or a text that does not read.</summary>
    public static (string Won, int Target, double Percent) ParseObjective(string? item)
    {
        // Split returns at least one part, even for an empty text, so parts[0] exists in both
        // returns.
        var parts = (item ?? "").Split('|');
        if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double won)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int target) || target <= 0)
            return (parts[0], 0, 0);
        // The won count is a double, so the division keeps its fraction: "3|4" gives 75, and "6|4"
        // gives 150, since nothing is capped here.
        return (parts[0], target, won / target * 100);
    }

    private void FillObjectives()
    {
        if (!ClubManager.IsInClub || ClubManager.MyClub is not { } club || S.ViewObjectives is not { } view) return;
        if (view.Find("level")?.GetComponent<Text>() is { } level)
            level.text = Text("txtClubLevel") + " " + (club.l ?? "0") + "    " + Text("txtNextLevel") + " " + (club.p ?? "0") + "/" + (club.mps ?? "0");
        var items = (club.oi ?? "").Split(';');
        // The page has two lines, o0 and o1. When the record holds fewer items, the missing one is
        // parsed as empty text and shows a target of 0 and 0%.
        for (int k = 0; k < 2; k++)
        {
            if (view.Find("o" + k) is not { } line) continue;
            var (won, target, percent) = ParseObjective(k < items.Length ? items[k] : "");
            if (line.Find("text")?.GetComponent<Text>() is { } desc)
                desc.text = string.Format(CultureInfo.InvariantCulture, Text("txtWinGamesAndGetExtraPoints"), target, k == 0 ? "7" : "5")
                    + "   " + string.Format(CultureInfo.InvariantCulture, "{0} / {1} {2}", won, target, Text("txtGamesWon"));
            // The cast cuts the fraction off: 2 of 3 shows 66%. The text can pass 100%, unlike the
            // bar below.
            if (line.Find("pct")?.GetComponent<Text>() is { } pct) pct.text = ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
            // The fill's width is the bar's width times the share, capped at 1 so that 150% does
            // not run past the bar's end.
            if (line.Find("bar/fill") is { } fill && line.Find("bar") is { } bar)
                fill.transform.sizeDelta = new System.Numerics.Vector2(bar.transform.sizeDelta.X * (float)Math.Min(1, percent / 100), 0);
            // The target is tested too, so an unreadable or empty objective is not marked as done.
            line.Find("done")?.SetActive(target > 0 && percent >= 100);
        }
        if (view.Find("bonus")?.GetComponent<Text>() is { } bonus) bonus.text = Text("txtBonus") + ": " + (club.b ?? "0");
    }

}
