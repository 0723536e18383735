/*
 * Binds the parts of the profile screen by path in Init_, refreshes them when the screen is shown
 * and drives its edit popup. Init_ has to run first, because OnEnable and OnDisable do nothing
 * until instance is this object. OnEnable fills in what is known at once and schedules
 * CheckPopUpAfterShowing, which settles the member or guest form shortly afterwards. The edit
 * buttons go through ShowGroup, which leaves one group active, and OnSaveAccountChanges later
 * reads that to choose what to save. The avatar's URL, draft flag and pictures are static, so
 * static methods such as getPlayerAccountInfo can update them even when no screen exists.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The own profile screen: nickname, registration date, avatar, club, badges and statistics
/// pages, with an edit popup of three groups (nickname, password, avatar). It also owns the
/// app-wide picture of the own avatar and the forced nickname prompt.
/// </summary>
public partial class pf_playerAccountInfo : Behaviour
{
    /// <summary>Where the screen's parts lie below it.</summary>
    public static class Paths
    {
        public const string Sunburst = "sunburst";
        public const string Panel = "Panel";
        public const string Title = Panel + "/Header/Title";
        public const string TitleImage = Panel + "/Header/TitleImage";
        public const string Back = Panel + "/Header/BackBtn";
        public const string Content = Panel + "/Content";
        public const string Avatar = Content + "/Avatar";
        /// <summary>
        /// Each path is built on its parent's constant, so this one comes out as
        /// "Panel/Content/Avatar/Mask/avatarImg". Renaming a parent in the layout needs a change in
        /// one constant only, but the names must match the layout exactly.
        /// </summary>
        public const string AvatarImage = Avatar + "/Mask/avatarImg";
        public const string DisplayName = Content + "/playerDisplayName";
        public const string RegisterDate = Content + "/RegisterDate";
        public const string RegisterCaption = Content + "/RegisterCaption";
        public const string ClubIcon = Content + "/Club/clubIcon";
        public const string ClubName = Content + "/Club/MyClubName";
        public const string GuestLogo = Content + "/bqLogo";
        public const string BadgeITA = Content + "/Badges/pBadgeITA";
        public const string BadgeQAR = Content + "/Badges/pBadgeQAR";
        public const string ChangeNickname = Content + "/Buttons/ProfileChangeNickname";
        public const string ChangeAvatar = Content + "/Buttons/ProfileChangeAvatar";
        public const string ChangePassword = Content + "/Buttons/ProfileChangePassword";
        public const string CreatePassword = Content + "/Buttons/ProfileCreatePassword";
        public const string DeleteLocalData = Content + "/Buttons/DeleteLocalDataBtn";
        public const string Statistics = Content + "/Statistics_ScrollView";
        public const string ItalianStats = Statistics + "/pItalianStats";
        public const string QatariStats = Statistics + "/pQatariStats";
        public const string PopUp = "popUp";
        public const string Card = PopUp + "/Card";
        public const string GrpNickname = Card + "/popUp_GrpNickname";
        public const string NewNickname = GrpNickname + "/newNickname";
        public const string GrpPassword = Card + "/popUp_GrpPassword";
        public const string PasswordTitle = GrpPassword + "/Title";
        public const string OldPass = GrpPassword + "/in_oldPass";
        public const string NewPass = GrpPassword + "/in_newPass";
        public const string ConfirmPass = GrpPassword + "/in_confirmPass";
        public const string GrpAvatar = Card + "/popUp_GrpAvatar";
        public const string NewAvatarImage = GrpAvatar + "/Frame/Mask/newAvatarImg";
        public const string ChooseAvatar = GrpAvatar + "/Profile_btnChooseAvatar";
        public const string TakePhoto = GrpAvatar + "/Profile_btnTakePhoto";
        public const string ChoosePhoto = GrpAvatar + "/Profile_btnChoosePhoto";
        public const string Save = Card + "/Profile_btnSave";
        public const string Cancel = Card + "/Profile_btnCancel";
    }

    /// <summary>
    /// Doubles as a marker: OnEnable fills the date only while the label still holds exactly this
    /// text, so it must equal the label's initial text.
    /// </summary>
    public const string EmptyDate = "--/---/----";
    /// <summary>
    /// One key for both Invoke and CancelInvoke, so that a pending check can be found and
    /// cancelled.
    /// </summary>
    private const string PopUpCheck = nameof(CheckPopUpAfterShowing);

    private static readonly AppLocal<pf_playerAccountInfo?> _instance = new();
    private static readonly AppLocal<string?> _avatarUrl = new(() => "");
    private static readonly AppLocal<bool> _onAvatarChange = new(), _onDraft = new();

    public static pf_playerAccountInfo? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The own avatar code or URL being saved or last saved here; null when absent.</summary>
    public static string? avatarUrl { get => _avatarUrl.Value; set => _avatarUrl.Value = value; }

    /// <summary>An avatar save was started from this screen.</summary>
    public static bool onAvatarChange { get => _onAvatarChange.Value; set => _onAvatarChange.Value = value; }

    /// <summary>A new avatar was chosen in the avatar group and not yet saved.</summary>
    public static bool onDraftAvatarChanged { get => _onDraft.Value; set => _onDraft.Value = value; }

    /// <summary>
    /// Init_ fills these fields and the ones below. A field stays null when its path or component
    /// is missing, which is why the code using them checks for null.
    /// </summary>
    public Text? playerDisplayName, RegisterDate;
    public Image? avatarImgView, newAvatarImgView, clubIcon, titleImage;
    public GameObject? popUp, bqLogo, popUp_GrpNickname, popUp_GrpPassword, popUp_GrpAvatar, pBadgeITA, pBadgeQAR, sunburst;
    public InputField? newNickname, in_oldPass, in_newPass, in_confirmPass;
    public GameObject? Profile_btnSave, Profile_btnCancel, ProfileBack, Profile_btnTakePhoto, Profile_btnChoosePhoto, Profile_btnChooseAvatar;
    public GameObject? ProfileChangeNickname, ProfileChangeAvatar, ProfileChangePassword, ProfileCreatePassword;
    public GameObject? pItalianStats, pQatariStats, Statistics_ScrollView;

    /// <summary>The own player id, from the account record.</summary>
    public static string PlayerId => pf_playerAccountMngr.myAccountInfo?.PlayerId ?? "";

    /// <summary>The text of the nickname label.</summary>
    public static string PlayerDisplayName => instance?.playerDisplayName?.text ?? "";

    /// <summary>
    /// Uses activeInHierarchy, so a screen under a hidden parent counts as not showing, as does a
    /// destroyed one.
    /// </summary>
    public static bool isShowingPlayerAccountInfo => instance is { IsDestroyed: false } s && s.gameObject.activeInHierarchy;

    /// <summary>
    /// Looks at the popup's own flag only, whether or not the screen around it is visible.
    /// </summary>
    public static bool IsShowingProfilePopUp => instance?.popUp is { activeSelf: true };

    public static GameObject? MyClubNameObj => instance?.gameObject.Find(Paths.ClubName);

    /// <summary>
    /// A missing object is logged by the other overload; an object that lacks the component gives
    /// null without a log entry.
    /// </summary>
    private T? Part<T>(string path) where T : class => Part(path)?.GetComponent<T>();

    /// <summary>
    /// A wrong path costs only the part it names: the error is logged and Init_ goes on with null.
    /// </summary>
    private GameObject? Part(string path)
    {
        var go = gameObject.Find(path);
        if (go is null) Debug.LogError("pf_playerAccountInfo no part at " + path);
        return go;
    }

    /// <summary>
    /// Sets instance first, because the static members and the OnEnable and OnDisable guards depend
    /// on it, then binds the parts before wiring them. Meant to run once per screen: listeners are
    /// added without removing earlier ones, and the panel enlargement further down multiplies the
    /// current size, so a second call would enlarge it again.
    /// </summary>
    public void Init_()
    {
        instance = this;
        playerDisplayName = Part<Text>(Paths.DisplayName);
        RegisterDate = Part<Text>(Paths.RegisterDate);
        avatarImgView = Part<Image>(Paths.AvatarImage);
        newAvatarImgView = Part<Image>(Paths.NewAvatarImage);
        clubIcon = Part<Image>(Paths.ClubIcon);
        titleImage = Part<Image>(Paths.TitleImage);
        popUp = Part(Paths.PopUp);
        bqLogo = Part(Paths.GuestLogo);
        popUp_GrpNickname = Part(Paths.GrpNickname);
        popUp_GrpPassword = Part(Paths.GrpPassword);
        popUp_GrpAvatar = Part(Paths.GrpAvatar);
        pBadgeITA = Part(Paths.BadgeITA);
        pBadgeQAR = Part(Paths.BadgeQAR);
        sunburst = Part(Paths.Sunburst);
        newNickname = Part<InputField>(Paths.NewNickname);
        in_oldPass = Part<InputField>(Paths.OldPass);
        in_newPass = Part<InputField>(Paths.NewPass);
        in_confirmPass = Part<InputField>(Paths.ConfirmPass);
        Profile_btnSave = Part(Paths.Save);
        Profile_btnCancel = Part(Paths.Cancel);
        ProfileBack = Part(Paths.Back);
        Profile_btnTakePhoto = Part(Paths.TakePhoto);
        Profile_btnChoosePhoto = Part(Paths.ChoosePhoto);
        Profile_btnChooseAvatar = Part(Paths.ChooseAvatar);
        ProfileChangeNickname = Part(Paths.ChangeNickname);
        ProfileChangeAvatar = Part(Paths.ChangeAvatar);
        ProfileChangePassword = Part(Paths.ChangePassword);
        ProfileCreatePassword = Part(Paths.CreatePassword);
        pItalianStats = Part(Paths.ItalianStats);
        pQatariStats = Part(Paths.QatariStats);
        Statistics_ScrollView = Part(Paths.Statistics);

        Wire(Profile_btnSave, OnSaveAccountChanges);
        Wire(ProfileBack, OnBack);
        Wire(Profile_btnChooseAvatar, OnChooseAvatar);
        Wire(Profile_btnChoosePhoto, ImagePicker.OnLoadImage);
        Wire(Profile_btnTakePhoto, () => DevicePhoto.TakePicture(DevicePhoto.MaxSize));
        Wire(ProfileChangeNickname, ShowChangeNickname);
        Wire(ProfileChangeAvatar, ShowChangeAvatar);
        Wire(ProfileChangePassword, ShowChangePassword);
        Wire(ProfileCreatePassword, () => { if (PasswordManager.instance is not null) PasswordManager.OnCreate(false); });
        Wire(Profile_btnCancel, () =>
        {
            // Cancel closes the popup as well as re-arming the check, so the player is not left in it.
            showPopUp(false);
            CheckNickName(1);
        });
        // Looked up directly because the avatar frame has no field. The zoom falls back to the
        // default avatar when no own picture is set, and the last argument is true for avatar code
        // "1" or an empty code.
        Wire(gameObject.Find(Paths.Avatar), () => ZoomAvatar.ShowImage(MyAvatarImage ?? AvatarScreen.DefaultAvatar, PlayerManager.PlayerAvatarCode is "1" or ""));
        SetLabel(ProfileChangePassword, LocalizationService.sGetTextByKey("txtChangePassword"));

        // The pictures and flags are static, so they are put back to a known state here instead of
        // keeping values from an earlier screen. The real avatar arrives later, through
        // getPlayerAccountInfo or a save.
        MyAvatarImage = AvatarScreen.DefaultAvatar;
        MyNewAvatarImage = AvatarScreen.DefaultAvatar;
        customImage = false;
        onAvatarChange = false;
        avatarUrl = null;
        if (UIManager.IsIPhoneX)
        {
            // Scales both sides: a 1000 by 800 panel becomes 1220 by 976.
            if (gameObject.Find(Paths.Panel)?.transform is { } bg) bg.sizeDelta *= 1.22f;
            if (sunburst is not null) sunburst.transform.anchoredPosition = new Vector2(-1000, 415);
        }
        newNickname?.onValueChanged.AddListener(OnNicknameEdited);
        // Shown with the avatar group, and only while a camera opens.
        Profile_btnTakePhoto?.SetActive(false);
        popUp?.SetActive(false);
        pf_LoginCtrl.CreatePw();
    }

    /// <summary>
    /// Does nothing for a null object or one without a Button, so a part missing from the layout
    /// only loses its click.
    /// </summary>
    private static void Wire(GameObject? go, Action action) => go?.GetComponent<Button>()?.onClick.AddListener(action);

    private static void SetLabel(GameObject? button, string text)
    {
        // The true argument includes inactive children, because buttons are labelled while they or
        // their popup are still hidden.
        if (button?.GetComponentInChildren<Text>(true) is not { } label) return;
        // The label shows a composed text, so the language key must not write over it.
        if (label.gameObject.GetComponent<UILocalization>() is { } loc) loc.enabled = false;
        label.text = text;
    }

    /// <summary>
    /// The login methods that come with a password of the game's own; Facebook is handled apart
    /// from them.
    /// </summary>
    private static bool OnlineMethod => PlayerData.PF_loginType == CONSTS.S_pf_email || PlayerData.PF_loginType == CONSTS.S_displayName;

    /// <summary>The edit buttons the stored login method allows.</summary>
    private void EditButtonsByLoginMethod()
    {
        // There are three outcomes. E-mail and display-name logins get the nickname and
        // change-password buttons and lose the create one. A Facebook login leaves all three as
        // they are. Any other stored value only hides the change-password button.
        if (OnlineMethod)
        {
            ProfileChangeNickname?.SetActive(true);
            ProfileChangePassword?.SetActive(true);
            ProfileCreatePassword?.SetActive(false);
        }
        else if (PlayerData.PF_loginType != CONSTS.S_facebook) ProfileChangePassword?.SetActive(false);
    }

    /// <summary>The title picture's index for a language: English 0, Portuguese 1, Italian 2, Spanish 3.</summary>
    public static int TitleIndex(string? language) => language switch { "Italian" => 2, "Portuguese" => 1, "Spanish" => 3, _ => 0 };

    protected override void OnEnable()
    {
        // Skips a showing that comes before Init_, when the fields are still unbound, and any copy
        // of the screen that is not the current instance.
        if (instance != this) return;
        bool a = pf_LoginCtrl.onlinePlayerIsLoggedIn && !pf_LoginCtrl.Guest;
        EditButtonsByLoginMethod();
        var titles = UserInfo_SideMenu.GetProfileSprite;
        int t = TitleIndex(NW_GeneralSettings.LocalizeId);
        if (titleImage is not null)
        {
            // Guards against a language without a picture: Spanish has index 3, so with three
            // titles 3 < 3 is false and the image is hidden instead of the list being read past
            // its end.
            titleImage.gameObject.SetActive(t < titles.Count);
            if (t < titles.Count) titleImage.sprite = titles[t];
        }
        if (gameObject.Find(Paths.Content)?.transform is { } content) content.anchoredPosition = new Vector2(0.997261f, -99.94855f);
        // Cleared before the login test, so a guest, for whom no statistics are requested, does
        // not see figures from an earlier login.
        Statistics.Clear();
        if (a)
        {
            pf_LoginCtrl.GetPlayerStatistics();
            SetMyClubInfo();
            // Fills the date only if nothing has replaced the placeholder yet;
            // getPlayerAccountInfo writes it without this test.
            if (RegisterDate is not null && RegisterDate.text == EmptyDate && pf_playerAccountMngr.myAccountInfo is { } acc)
                RegisterDate.text = DateText(acc.Created);
        }
        bqLogo?.SetActive(!a);
        BatteryLevel.Instance?.RepositionGoOn("");
        // Every showing starts with the own picture as the draft. A pick confirmed in the avatar
        // chooser is put back by CheckPopUpAfterShowing, which runs later.
        MyNewAvatarImage = MyAvatarImage;
        // An unsaved draft blocks the reload, because getPlayerAccountInfo overwrites avatarUrl
        // and customImage, and SaveAvatar needs the draft's customImage to choose between
        // uploading a photo and sending a code.
        if (!onDraftAvatarChanged && pf_LoginCtrl.newLoginUser) getPlayerAccountInfo();
        // Hiding and showing the screen quickly would otherwise leave two checks pending. The
        // check runs after the rest of this method, so what it sets for a member or a guest
        // replaces what was set here.
        CancelInvoke(PopUpCheck);
        Invoke(PopUpCheck, CheckPopUpAfterShowing, 0.15f);
        gameObject.Find(Paths.DeleteLocalData)?.SetActive(false);
        // Until the badges are drawn from the points, both show the first one.
        foreach (var b in new[] { pBadgeITA, pBadgeQAR })
            if (b?.GetComponent<Image>() is { sprite: null } img) img.sprite = BadgeMngr.GetPlayerBadge(0);
        ResetMyBadges();
        AnimateSunBurst(120);
        SetLabel(ProfileChangePassword, LocalizationService.sGetTextByKey("txtChangePassword") + (PasswordManager.FbwithPW ? "(PC)" : ""));
    }

    /// <summary>A date as the screen shows it, the same in every language.</summary>
    public static string DateText(DateTime date) => date.ToString("dd/MMM/yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// With the popup closed, it settles the member or guest form. With the popup open, it leaves
    /// everything alone unless the player has come from the avatar chooser, in which case the
    /// avatar group is shown again.
    /// </summary>
    private void CheckPopUpAfterShowing()
    {
        if (!IsShowingProfilePopUp)
        {
            if (PlayerManager._IsLogged)
            {
                // Undoes what ShowGuestForm hid, since active flags persist from one showing to
                // the next. The password buttons are not touched here; EditButtonsByLoginMethod
                // decides them.
                bqLogo?.SetActive(false);
                gameObject.Find(Paths.Avatar)?.SetActive(true);
                ProfileChangeAvatar?.SetActive(true);
                Profile_btnChoosePhoto?.SetActive(true);
                ProfileChangeNickname?.SetActive(true);
                RegisterDate?.gameObject.SetActive(true);
                gameObject.Find(Paths.RegisterCaption)?.SetActive(true);
            }
            else ShowGuestForm();
            return;
        }
        if (AvatarScreen.LastScreenId == (int)UIManager.ScreenFrom.Avatar)
        {
            ShowGroup(popUp_GrpAvatar);
            // Without a confirmed pick the draft stays the own picture that OnEnable put there.
            if (AvatarScreen.confirmed) MyNewAvatarImage = AvatarScreen.PlayerSprite();
        }
    }

    /// <summary>
    /// Shows the locally stored nickname, or the localized guest caption when none is stored, with
    /// default pictures and without the edit buttons and the registration date. The member branch
    /// of CheckPopUpAfterShowing has to show again whatever is hidden here, apart from the password
    /// and camera buttons, which have their own rules.
    /// </summary>
    private void ShowGuestForm()
    {
        var stored = PlayerData.GuestNickname;
        if (playerDisplayName is not null) playerDisplayName.text = stored.Length > 0 ? stored : LocalizationService.sGetTextByKey("txtGuest");
        MyAvatarImage = AvatarScreen.DefaultAvatar;
        MyNewAvatarImage = AvatarScreen.DefaultAvatar;
        foreach (var b in new[] { ProfileChangeNickname, ProfileChangePassword, ProfileCreatePassword, ProfileChangeAvatar, Profile_btnTakePhoto, Profile_btnChoosePhoto })
            b?.SetActive(false);
        RegisterDate?.gameObject.SetActive(false);
        gameObject.Find(Paths.RegisterCaption)?.SetActive(false);
    }

    /// <summary>Loads the account record into the screen: name, date, the e-mail of a Facebook account, the own avatar's code.</summary>
    public static void getPlayerAccountInfo()
    {
        try
        {
            var acc = pf_playerAccountMngr.myAccountInfo;
            var screen = instance;
            // Without a record nothing changes, neither the labels nor the stored avatar values.
            // Without a screen the labels are skipped, but the stored values are still updated.
            if (acc is null) return;
            var id = acc.PlayerId ?? "";
            // A player without a display name is shown by the first eight characters of the id:
            // "A1B2C3D4E5F6" becomes "A1B2C3D4". A shorter id is used whole, since the slice would
            // throw on it.
            var name = string.IsNullOrEmpty(acc.DisplayName) ? (id.Length > 8 ? id[..8] : id) : acc.DisplayName;
            if (screen?.playerDisplayName is { } label) label.text = name;
            if (screen?.RegisterDate is { } date) date.text = DateText(acc.Created);
            // Asked only while no address is stored. The reply comes later, so REM_email is still
            // empty when this method returns.
            if (PlayerData.PF_loginType == CONSTS.S_facebook && PlayerData.REM_email.Length == 0) FetchOwnEmail(name);
            // A Facebook account for which no password has been set must not keep a remembered
            // one.
            if (PlayerData.PF_loginType == CONSTS.S_facebook && !PlayerDataOnline.IsPasswordForFacebookInserted) PlayerData.REM_Pass = "";
            screen?.EditButtonsByLoginMethod();
            if (string.IsNullOrEmpty(acc.AvatarUrl))
            {
                // No avatar on the record: the URL, the stored picture string and the stored code
                // are reset together, so that none of them still points to an earlier avatar.
                avatarUrl = null;
                PlayerData.AvatarString = "";
                PlayerData.sOnlineAvatar = "0";
            }
            else
            {
                // The record only decides that there is an avatar; the URL comes from
                // GenerateAvatarUrl, given the player id and the current avatarUrl. The next line
                // counts it as a photo unless it contains "players/getDefault/", in exactly that
                // case, so ".../players/getDefault/7" is a stock avatar. A null URL is not a photo
                // either.
                avatarUrl = PlayerManager.GenerateAvatarUrl(PlayerManager.PlayerId, avatarUrl);
                customImage = avatarUrl is not null && !avatarUrl.Contains("players/getDefault/", StringComparison.Ordinal);
            }
        }
        catch (Exception e) { Debug.LogException("pf_playerAccountInfo.getPlayerAccountInfo", e); }
    }

    private static void FetchOwnEmail(string nickname)
    {
        APICallSocketIO.POST(CONSTS.serverLink2 + "players/getEmail", new Dictionary<string, string> { ["playerName"] = nickname }, r =>
        {
            if (!r.Success) return;
            try
            {
                // A reply without the field, or with an empty one, leaves the stored address as it
                // is. Parse throws on text that is not a JSON object, which the catch below turns
                // into a log entry.
                if ((string?)Newtonsoft.Json.Linq.JObject.Parse(r.text)["email"] is { Length: > 0 } email) PlayerData.REM_email = email;
            }
            catch (Exception e) { Debug.LogError("pf_playerAccountInfo players/getEmail reply unreadable: " + e.Message); }
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    public void SetMyClubInfo() => pf_playerAccountMngr.SetMyClubInfo();

    // ---- the edit popup ----

    /// <summary>Shows or hides the edit popup.</summary>
    public static void showPopUp(bool showPopUp_) => instance?.popUp?.SetActive(showPopUp_);

    /// <summary>
    /// Opens the popup with exactly the given group active. OnSaveAccountChanges relies on this, as
    /// it works out what to save from the groups' active flags.
    /// </summary>
    private void ShowGroup(GameObject? group)
    {
        popUp?.SetActive(true);
        // The card's picture ends just below the save button of the group shown.
        if (gameObject.Find(Paths.Card + "/Back")?.transform is { } back)
        {
            // With a centred pivot the card's top edge stays put: 0 + 760 / 2 and 110 + 540 / 2
            // are both 380. Only the bottom moves, from -380 for the avatar group to -160 for the
            // others, so a change to one height needs a matching offset.
            bool tall = group == popUp_GrpAvatar;
            back.anchoredPosition = new Vector2(0, tall ? 0 : 110);
            back.sizeDelta = new Vector2(1000, tall ? 760 : 540);
        }
        foreach (var g in new[] { popUp_GrpNickname, popUp_GrpPassword, popUp_GrpAvatar }) g?.SetActive(g == group);
    }

    /// <summary>
    /// Save and cancel mirror each other about the centre; only the height depends on the group.
    /// The values passed in must stay above the card's bottom edge set in ShowGroup: -85 against
    /// -160, and -294.2 against -380.
    /// </summary>
    private void PlaceButtons(float y)
    {
        if (Profile_btnSave is not null) Profile_btnSave.transform.anchoredPosition = new Vector2(338, y);
        if (Profile_btnCancel is not null) Profile_btnCancel.transform.anchoredPosition = new Vector2(-338, y);
    }

    public void ShowChangeNickname()
    {
        ShowGroup(popUp_GrpNickname);
        SetLabel(Profile_btnSave, LocalizationService.sGetTextByKey("txtSave"));
        PlaceButtons(-85);
    }

    public void ShowChangeAvatar()
    {
        ShowGroup(popUp_GrpAvatar);
        // The two photo buttons side by side when a camera opens, the chooser alone otherwise.
        bool camera = PlayerManager._IsLogged && DevicePhoto.CameraAvailable;
        Profile_btnTakePhoto?.SetActive(camera);
        if (Profile_btnChoosePhoto is not null) Profile_btnChoosePhoto.transform.anchoredPosition = new Vector2(camera ? 215 : 0, -178);
        MyNewAvatarImage = MyAvatarImage;
        SetLabel(Profile_btnSave, LocalizationService.sGetTextByKey("txtSave"));
        // Opening the group drops any earlier draft, together with the picture reset above. Saving
        // without a new choice then sends nothing and just closes the popup.
        onDraftAvatarChanged = false;
        PlaceButtons(-294.2f);
    }

    public void ShowChangePassword()
    {
        ShowGroup(popUp_GrpPassword);
        if (gameObject.Find(Paths.PasswordTitle)?.GetComponent<Text>() is { } title) title.text = LocalizationService.sGetTextByKey("txtPleaseProvideTheFollowingDetails");
        // Cancel only hides the popup and does not run OnDisable, so the fields are emptied here
        // too; otherwise passwords from a cancelled attempt would reappear.
        foreach (var f in new[] { in_oldPass, in_newPass, in_confirmPass }) if (f is not null) f.text = "";
        PlaceButtons(-85);
    }

    public void OnChooseAvatar()
    {
        // Marks the profile as the last screen. CheckPopUpAfterShowing brings the avatar group
        // back only if this value has become Avatar by the time the profile is shown again.
        AvatarScreen.LastScreenId = (int)UIManager.ScreenFrom.Profile;
        ScreenFade.Fade(gameObject, AvatarScreen.instance?.gameObject);
    }

    /// <summary>Puts a photo into the avatar group as the draft.</summary>
    public void setCustomAvatar(Sprite sprite)
    {
        // Only the draft picture changes here; the own one follows in OnEmptyResult after the
        // save. Both flags are needed, since SaveAvatar uploads a photo only when the draft is
        // changed and custom.
        MyNewAvatarImage = sprite;
        onDraftAvatarChanged = true;
        customImage = true;
    }

    // ---- hiding, back, sunburst ----

    protected override void OnDisable()
    {
        if (instance != this) return;
        // Stops the tween first and stores its angle, so the next showing can carry on from there.
        AnimateSunBurst_Stop();
        popUp?.SetActive(false);
        // Typed passwords and an unsaved nickname do not outlive the screen.
        foreach (var f in new[] { in_oldPass, in_newPass, in_confirmPass, newNickname }) if (f is not null) f.text = "";
        BatteryLevel.Instance?.OnChangeWindow();
        pBadgeITA?.SetActive(true);
        pBadgeQAR?.SetActive(false);
        // Only a logged-in player's hiding re-arms the prompt; the start-up's hiding of every screen does not.
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn) Invoke(nameof(CheckNickName), () => CheckNickName(), 1f);
    }

    public void OnBack()
    {
        popUp?.SetActive(false);
        // Deactivating the screen runs OnDisable, which empties the fields and stores the
        // sunburst's angle.
        gameObject.SetActive(false);
        MenuMngr_SideMenu.instance?.Close();
    }

    public void AnimateSunBurst(int in_animationSpeed)
    {
        try
        {
            if (sunburst is null) return;
            // Kills a running tween first, so that two never turn the same object. The turn
            // resumes from the stored angle: from 30 it runs to 210, then restarts at 30, so the
            // picture has to look the same after half a turn for the jump not to show. Exceptions
            // are dropped, which lets OnEnable go on to its last label.
            Tween.Kill(sunburst);
            float z = RotationZ(UIManager.LatestSunBurstRotation);
            sunburst.transform.localEulerAngles = new Vector3(0, 0, z);
            Tween.RotateLocal(sunburst, new Vector3(0, 0, z + 180), in_animationSpeed).SetLoops(-1, LoopType.Restart);
        }
        catch (Exception) { }
    }

    public void AnimateSunBurst_Stop()
    {
        try
        {
            if (sunburst is null) return;
            // The angle is in degrees and the quaternion needs radians; RotationZ converts back.
            // It is kept in UIManager, not in this screen, and is read before the tween is killed.
            UIManager.LatestSunBurstRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sunburst.transform.localEulerAngles.Z * MathF.PI / 180f);
            Tween.Kill(sunburst);
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Takes the turn about Z out of a quaternion, in degrees from -180 to 180. For a quarter turn
    /// W and Z are both about 0.7071, so Atan2(1, 0) gives 90; a stored 270 comes back as -90, the
    /// same direction. An all-zero quaternion gives Atan2(0, 1), which is 0.
    /// </summary>
    private static float RotationZ(Quaternion q) => MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
}
