/*
 * Runs the player search panel, from typed text to a list of result rows. Init must come first,
 * since it finds the panel's objects by name and wires the buttons. Enabling the panel, submitting
 * a name or clearing the box leads to OnDisplaySearchResult, which sends the request and, for the
 * newest search, turns the reply into Ps and the rows. A row's button then blocks or befriends
 * depending on which screen is open behind. The instance, title index and download counter are
 * held per app, the rest per panel.
 */
using System.Net;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

/// <summary>
/// The player search: finds players by name on the back end and lists them; each row's button
/// sends a friend request over the friends screen, or blocks over the blacklist screen.
/// </summary>
public partial class SearchPlayers : Behaviour
{
    private static readonly AppLocal<SearchPlayers?> _instance = new();
    public static SearchPlayers? instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<int> _imageLoads = new();
    private static readonly AppLocal<int> _titleIndex = new(() => 1);

    /// <summary>
    /// One entry of the reply; a field missing from the JSON stays an empty string, so readers need
    /// no null checks.
    /// </summary>
    public sealed class searchPlayer
    {
        public string player_id = "";
        public string player_name = "";
        public string avatar_url = "";
    }

    /// <summary>The last reply.</summary>
    public List<searchPlayer> Ps = new();

    /// <summary>
    /// Number of the newest search. If search 1 is still waiting when search 2 starts, the reply to
    /// 1 compares 1 with 2 and is dropped.
    /// </summary>
    private int _searches;

    public GameObject? ButtonClear;
    public GameObject? LoaderGO;
    public Slider? Spinner;
    private InputField? _input;
    private GameObject? _none;

    /// <summary>The results list; each row is named by its player id and holds its avatar at "Mask/f_avatar".</summary>
    public static RectTransform? ViewContent => instance is { IsDestroyed: false } s ? s.gameObject.Find("Panel/ListScrollView/viewContent")?.transform : null;

    /// <summary>
    /// Tests the whole parent chain, so the panel does not count as showing while a parent is
    /// hidden.
    /// </summary>
    public static bool IsShowing => instance is { IsDestroyed: false } s && s.gameObject.activeInHierarchy;

    /// <summary>Which title picture the language picks: Portuguese 0, Italian 2, Spanish 3, any other 1.</summary>
    public static int TitleIndex => _titleIndex.Value;

    /// <summary>How many avatar downloads of the results were asked for.</summary>
    public static int ImageLoads => _imageLoads.Value;

    /// <summary>
    /// Needs the object names made by SocialScreens.BuildSearch. A missing object is skipped,
    /// leaving its feature without a handler. Run it once per panel, because each run adds the
    /// listeners again.
    /// </summary>
    public void Init()
    {
        instance = this;
        ButtonClear = gameObject.Find("Panel/ClearButton");
        LoaderGO = gameObject.Find("Panel/Loader");
        Spinner = LoaderGO?.Find("Spinner")?.GetComponent<Slider>();
        _input = gameObject.Find("Panel/SearchInput")?.GetComponent<InputField>();
        _none = gameObject.Find("Panel/NoPlayersTitle");
        // The text is read at the click, not when the listener is added.
        if (gameObject.Find("Panel/SearchButton")?.GetComponent<Button>() is { } go) go.onClick.AddListener(() => OnFreeSearchPlayer(_input?.text ?? ""));
        _input?.onSubmit.AddListener(OnFreeSearchPlayer);
        if (ButtonClear?.GetComponent<Button>() is { } clear) clear.onClick.AddListener(ClearFreeSearch);
        if (gameObject.Find("Background")?.GetComponent<Button>() is { } backdrop) backdrop.onClick.AddListener(() => gameObject.SetActive(false));
        OnChangeTitleImage(LocalizationService.Instance?.Localization ?? "");
    }

    public static void OnChangeTitleImage(string language) => _titleIndex.Value = language switch
    {
        "Portuguese" => 0,
        "Italian" => 2,
        "Spanish" => 3,
        _ => 1,
    };

    /// <summary>Opens the search over the screen behind it.</summary>
    public static void Open()
    {
        if (instance is not { IsDestroyed: false } s) return;
        // The blacklist is asked first, so it wins if both screens are active.
        var behind = pf_playerBlackList.instance is { gameObject.activeInHierarchy: true } b ? b.gameObject
            : pf_playerFriends.instance is { gameObject.activeInHierarchy: true } f ? f.gameObject : null;
        // Drawn and clicked over the friends or blacklist screen behind it.
        if (behind is not null && behind.parent == s.gameObject.parent && s.gameObject.GetSiblingIndex() < behind.GetSiblingIndex())
            s.gameObject.SetSiblingIndex(behind.GetSiblingIndex());
        // Activation comes after the reordering, and it triggers OnEnable, which empties the view
        // and starts a search.
        s.gameObject.SetActive(true);
    }

    /// <summary>
    /// Opening starts from an empty box, so a logged-in player gets the reply to a request without
    /// a name; otherwise the list stays empty.
    /// </summary>
    protected override void OnEnable()
    {
        PlayerRankings.instance?.gameObject.SetActive(false);
        EmptyView();
        if (PlayerManager._IsLogged) OnDisplaySearchResult(0);
    }

    protected override void OnDisable() => EmptyView();

    /// <summary>
    /// Returns the panel to its blank state. Setting the box's text starts no search, because Init
    /// listens to submits and not to text changes.
    /// </summary>
    private void EmptyView()
    {
        // The rows are copied to a list first: destroying child 0 at once moves child 1 to index
        // 0, so a loop over live indices would skip rows.
        if (ViewContent is { } content)
            foreach (var row in Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject).ToList()) GameObject.DestroyImmediate(row);
        if (_input is not null) _input.text = "";
        ButtonClear?.SetActive(false);
        _none?.SetActive(false);
    }

    /// <summary>
    /// The argument merely decides whether to search; the name sent is read again from the input
    /// box. A name of blanks passes this test and is later trimmed to empty, which sends the
    /// request without a name.
    /// </summary>
    public void OnFreeSearchPlayer(string NameToSearch)
    {
        if (string.IsNullOrEmpty(NameToSearch)) return;
        if (ViewContent is { } content)
            foreach (var row in Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject).ToList()) GameObject.DestroyImmediate(row);
        ButtonClear?.SetActive(true);
        OnDisplaySearchResult(0);
    }

    public void ClearFreeSearch()
    {
        EmptyView();
        OnDisplaySearchResult(0);
    }

    public void OnDisplaySearchResult(int startPos)
    {
        if (!gameObject.activeInHierarchy) return;
        var text = (_input?.text ?? "").Trim();
        if (Helper.hasOneArabicCharacter(text) || Helper.HasUnsafeCharacter(text))
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtInvalidRequest"), showXmark: true);
            return;
        }
        // Encoding keeps the name inside one path segment, for example "é" becomes "%C3%A9". An
        // empty name adds no segment and no slash.
        var escaped = WebUtility.UrlEncode(text);
        // Only the latest search fills the list: an earlier one answered late would mix its rows in.
        int asked = ++_searches;
        Loader(0);
        GET(CONSTS.serverLink2 + "players/search" + (escaped.Length > 0 ? "/" + escaped : ""), null, r =>
        {
            if (!r.Success)
            {
                Loader(1);
                ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:") + " Code:SP_0001");
                Debug.LogError("2 SearchPlayer strToSearch: " + escaped);
                if (r.FailedHttp) Debug.LogError("2 SearchPlayer e: " + (r.errorText ?? ""));
                return;
            }
            // A reply after the panel closed, or to a search since replaced, is dropped.
            if (IsDestroyed || !gameObject.activeInHierarchy || asked != _searches) return;
            // Parsing and row building share one try, so malformed JSON or a failing row is logged
            // and the loader is still hidden afterwards.
            try
            {
                // Array elements that are not objects are passed over.
                Ps = JArray.Parse(r.text).OfType<JObject>().Select(o => new searchPlayer
                {
                    player_id = (string?)o["player_id"] ?? "",
                    player_name = (string?)o["player_name"] ?? "",
                    avatar_url = (string?)o["avatar_url"] ?? "",
                }).ToList();
                _none?.SetActive(Ps.Count == 0);
                // Advances only for entries that are not admins, so a left-out admin leaves no gap
                // between rows.
                int i = 0;
                foreach (var p in Ps)
                    if (!PlayerManager.IsAdmin(p.player_id)) BuildRow(p, i++);
            }
            catch (Exception e)
            {
                Debug.LogError("1 SearchPlayer e msg: " + e.Message);
                Debug.LogError("1 SearchPlayer e st: " + e.StackTrace);
            }
            Loader(1);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    private void BuildRow(searchPlayer p, int i)
    {
        // Rows are named by player id, so an id repeated in the reply gets one row.
        if (ViewContent is not { } content || content.gameObject.Find(p.player_id) is not null) return;
        var row = SocialScreens.Row(content.gameObject, p.player_id, i, 1200, avatar: true);
        var name = SocialScreens.NameLabel(row, "f_name", 110, 600);
        name.text = p.player_name;
        var add = SocialScreens.RowButton(row, "f_btnadd", "txtAdd", 100, Look.Gold);
        string id = p.player_id, display = p.player_name;
        void Card()
        {
            UIManager.PlaySound(0);
            UserInfo_SideMenu.ShowUserInfo(display, id, false, false);
        }
        // The forced lookups here rely on NameLabel adding a button and on Row being called with
        // avatar: true.
        name.GetComponent<Button>()!.onClick.AddListener(Card);
        row.Find("Mask/f_avatar")!.GetComponent<Button>()!.onClick.AddListener(Card);
        add.onClick.AddListener(() =>
        {
            // Decided at the click, so the same row follows whichever screen is open behind at
            // that moment.
            if (pf_playerBlackList.instance is { gameObject.activeInHierarchy: true }) BlockPlayer(id);
            else SendFriendRequest(id);
        });
        var avatar = row.Find("Mask/f_avatar")!.GetComponent<Image>()!;
        avatar.sprite = AvatarScreen.DefaultAvatar;
        // The own picture comes from the account screen without a download. For others the default
        // picture stays in place when no address can be made.
        if (id == PlayerManager.PlayerId) avatar.sprite = pf_playerAccountInfo.MyAvatarImage ?? AvatarScreen.DefaultAvatar;
        else if (PlayerManager.GenerateAvatarUrl(id, p.avatar_url) is { Length: > 0 } url)
            ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = url, ImageHolder = avatar }, false, false);
    }

    public void SendFriendRequest(string pId)
    {
        // The first matching reason wins, so the own id is refused before any friend or block list
        // is consulted.
        string? refusal = pId == PlayerManager.PlayerId ? "txtInvalidRequest"
            : pf_FriendRequests.ConfirmedFriend(pId) ? "txtYouAreAlreadyFriendsWithPlayer"
            : pf_FriendRequests.FriendRequestReceiver(pId) ? "txtSentYouFRequest"
            : pf_FriendRequests.FriendRequestSender(pId) ? "txtYouSentFRequestAlready"
            : pf_playerBlackList._blockedPlayersIds.Contains(pId) ? "txtYouCantSendBecauseYouBL_thisPlayer"
            : null;
        if (refusal is not null)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(refusal), showXmark: refusal == "txtInvalidRequest");
            return;
        }
        // The popup goes up before the command check starts, and this method does not close it.
        ErrorPopUp.LockedPopup(LocalizationService.sGetTextByKey("txtloadingFriend").ToUpperInvariant(), true, false);
        pf_FriendRequests.CheckFriendRequestsCommands(pId);
    }

    public void BlockPlayer(string pId)
    {
        if (pf_playerBlackList.IsBlocked(pId))
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtYouAlreadyBlockedThisPlayer"));
            return;
        }
        // Friendship and pending requests are removed in the success callback, so a failed block
        // leaves them untouched.
        PlayerManager.BlockPlayer(pId, () =>
        {
            if (pf_FriendRequests.ConfirmedFriend(pId) || pf_FriendRequests.FriendRequestSender(pId) || pf_FriendRequests.FriendRequestReceiver(pId))
                pf_playerFriends.RemoveFriend(pId);
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPlayerBlockedSuccessfully"));
        }, () => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtErrorWhileAddingPlayerToBlacklist")));
    }

    public static void OnButtonClick_SendFriend_Request(string playerId) => pf_FriendRequests.SendRequest(playerId);

    /// <summary>Starts the avatar downloads of the last results so the image cache holds them.</summary>
    public static void GetImages()
    {
        // Counts the call itself, even when there is no live panel or no result to load.
        _imageLoads.Value++;
        if (instance is not { IsDestroyed: false } s) return;
        foreach (var p in s.Ps)
            if (PlayerManager.GenerateAvatarUrl(p.player_id, p.avatar_url) is { Length: > 0 } url)
                ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = url }, false, false);
    }

    /// <summary>
    /// 0 shows the loader and restarts its fill; any other value hides it.
    /// </summary>
    public void Loader(int S)
    {
        if (LoaderGO is null) return;
        if (S == 0)
        {
            LoaderGO.SetActive(true);
            if (Spinner is not null) Spinner.value = 0;
        }
        else LoaderGO.SetActive(false);
    }

    /// <summary>
    /// The remainder carries the overshoot: at 0.9 a frame of 0.06 s adds 0.15, and 1.05 wraps to
    /// 0.05.
    /// </summary>
    protected override void Update()
    {
        // The loader's fill runs from 0 to 1 in 0.4 s, again and again.
        if (LoaderGO is { activeSelf: true } && Spinner is not null) Spinner.value = (Spinner.value + Time.deltaTime / 0.4f) % 1f;
    }
}
