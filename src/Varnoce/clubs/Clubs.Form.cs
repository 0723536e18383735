/*
 * Holds the player's choices for a new or existing club in working fields and turns them into one
 * DBClub when the player confirms. ManageButtons chooses the visible parts and calls
 * ManageClubInfoUI, which loads the fields from the own club, or defaults, and redraws the form.
 * Arrow clicks go through OnSetSelection, which updates the arrows, then the field, then the label
 * or icon. Saving sends the record through ClubManager, fetches the own club again and then either
 * uploads the custom picture or redraws the screen. InitForm must run before the rest, because it
 * finds the inputs and binds the buttons.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The create or modify form: the choices in working fields until the player confirms, then one
// club record handed to the club service, which checks the name and sends it.
public partial class Clubs
{
    /// <summary>
    /// A type's position here equals its value: OnSetSelection stores the position straight into
    /// _cType, so the order must stay 0, 1, 2.
    /// </summary>
    public static readonly string[] typeOpts = { "0", "1", "2" };
    /// <summary>
    /// Position takes the first option that contains the value, so a shorter number must stand
    /// before the longer ones containing it: "50" at index 1 comes before "500" at index 4.
    /// </summary>
    public static readonly string[] reqOpts = { "0", "50", "100", "300", "500", "1000", "2000", "3000", "5000", "7000", "10000" };

    /// <summary>
    /// Either an index into ClubIcons written as text, or DBClub.icon_custom for an uploaded
    /// picture.
    /// </summary>
    private string _cIcon = "0";
    private int _cType;
    private string _cReq = "0";
    private int _cRule;
    /// <summary>
    /// Must change together with _cIcon: CreateNow decides by this flag, while OnSaveModify sends
    /// _cIcon and uses the flag only to start the upload.
    /// </summary>
    private static readonly AppLocal<bool> _customIcon = new();

    private GameObject? _photoSelection;
    private Image? _iconImage;
    private InputField? _nameInput, _descInput;

    /// <summary>The form's working values: icon code, type, requisite, rule.</summary>
    public (string Icon, int Type, string Requisite, int Rule) Working => (_cIcon, _cType, _cReq, _cRule);

    /// <summary>The own club's icon is an uploaded picture.</summary>
    public static bool CustomIcon { get => _customIcon.Value; set => _customIcon.Value = value; }

    /// <summary>The picture the form's icon shows (what an upload sends).</summary>
    public static Sprite? MyClubIconDraft => instance?._iconImage?.sprite;

    /// <summary>The own club icon's address in the image cache.</summary>
    public static string MyClubUrl => ClubManager.MyClubIconUrl;

    /// <summary>
    /// Gives null when the view or the path is missing, so callers use it with a null check and
    /// skip absent parts.
    /// </summary>
    private GameObject? Form(string path) => S.ViewCreateModify?.Find(path);

    private void InitForm()
    {
        _photoSelection = Form("InfoHolder/icon/photoSelection");
        _iconImage = Form("InfoHolder/icon/c_icon/icon")?.GetComponent<Image>();
        _nameInput = Form("InfoHolder/main_info/Name/input")?.GetComponent<InputField>();
        _descInput = Form("InfoHolder/main_info/Description/InputField_Scroll/MessageInputField")?.GetComponent<InputField>();
        _nameInput?.onValueChanged.AddListener(_ => DropLoneSurrogates(_nameInput));
        OnClick(Form("OpButtons/create"), OnCreate);
        OnClick(Form("OpButtons/modify"), OnSaveModify);
        OnClick(Form("OpButtons/cancel"), () => OnClickedCancel(true));
        OnClick(Form("InfoHolder/info_type/DeleteClub"), OnDelete);
        // The empty first entry lets selector numbers 1 to 3 index the array directly. They are
        // the same numbers that Arrows, SetArrowButtons and OnSetSelection switch on; 4 is the
        // icon.
        string[] selectors = { "", "Type", "Requisite", "ClubRule" };
        for (int which = 1; which <= 3; which++)
        {
            // A copy for the handlers: they would otherwise share the loop variable, which is 4
            // after the loop, and each arrow would move the icon.
            int w = which;
            OnClick(Form("InfoHolder/info_type/" + selectors[w] + "/left"), () => OnArrowClick(w, 0));
            OnClick(Form("InfoHolder/info_type/" + selectors[w] + "/right"), () => OnArrowClick(w, 1));
        }
        OnClick(Form("InfoHolder/icon/c_icon/left"), () => OnArrowClick(4, 0));
        OnClick(Form("InfoHolder/icon/c_icon/right"), () => OnArrowClick(4, 1));
        OnClick(Form("InfoHolder/icon/btnOnPhoto"), OnPhotoButton);
        // The desktop has no camera: a picture comes from a file.
        Form("InfoHolder/icon/photoSelection/Take")?.SetActive(false);
        OnClick(Form("InfoHolder/icon/photoSelection/Choose"), () => { UIManager.PlaySound(0); ImagePicker.OnLoadImage(); });
        OnClick(Form("InfoHolder/icon/photoSelection/Cancel"), () => { UIManager.PlaySound(0); _photoSelection?.SetActive(false); });
    }

    /// <summary>The form's parts for the player: create outside a club, modify for its leader.</summary>
    public void ManageButtons()
    {
        // Name and rule can be chosen only outside a club. A member who is not the leader gets
        // neither create nor modify, cancel or delete.
        bool inClub = ClubManager.IsInClub, leader = ClubManager.IsLeader;
        Form("OpButtons/create")?.SetActive(!inClub);
        Form("InfoHolder/main_info/Name")?.SetActive(!inClub);
        Form("InfoHolder/info_type/ClubRule")?.SetActive(!inClub);
        Form("OpButtons/modify")?.SetActive(inClub && leader);
        Form("OpButtons/cancel")?.SetActive(inClub && leader);
        Form("InfoHolder/info_type/DeleteClub")?.SetActive(inClub && leader);
        ManageClubInfoUI();
    }

    /// <summary>
    /// Reloads the working fields from the own club, or defaults without one, which drops unsaved
    /// choices. The fields are set first because the labels and arrows further down are computed
    /// from them.
    /// </summary>
    public void ManageClubInfoUI()
    {
        var club = ClubManager.IsInClub ? ClubManager.MyClub : null;
        _cIcon = club?.ic ?? "0";
        _cReq = club?.r ?? "0";
        // A missing or unreadable type or rule becomes 0, so the selectors still have a valid
        // position.
        _cType = int.TryParse(club?.t, out int t) ? t : 0;
        _cRule = int.TryParse(club?.ru, out int r) ? r : 0;
        bool custom = club is not null && club.ic == DBClub.icon_custom;
        CustomIcon = custom;
        var icons = ClubIcons;
        if (_iconImage is not null)
        {
            if (club is null) _iconImage.sprite = icons.FirstOrDefault() ?? DefaultClubIcon;
            else if (custom)
            {
                // The photo button is hidden while the uploaded icon loads and comes back in the
                // success callback, so the player cannot switch the icon in the meantime.
                Form("InfoHolder/icon/btnOnPhoto")?.SetActive(false);
                ImageDownloader.GetImage(new DownloadImageRequest
                {
                    ImageUrl = club.IconUrl, ImageHolder = _iconImage, HolderId = club.i, IsClub = true,
                    successCallBack = () => Form("InfoHolder/icon/btnOnPhoto")?.SetActive(true),
                }, false, false);
            }
            else if (int.TryParse(_cIcon, out int code) && code >= 0 && code < icons.Count) _iconImage.sprite = icons[code];
        }
        // For a built-in icon nothing is awaited, so the button is shown at once; this also undoes
        // a hide left by an earlier custom icon.
        if (!custom) Form("InfoHolder/icon/btnOnPhoto")?.SetActive(true);
        SetArrowButtons(4, -1);
        // Filled without notifying, so the name field's change handler does not run for a text the
        // player did not type.
        _nameInput?.SetTextWithoutNotify("");
        _descInput?.SetTextWithoutNotify(club is null ? "" : Decoded(club.d));
        ShowSelector(1);
        ShowSelector(2);
        ShowSelector(3);
        SetArrowButtons(1, -1);
        SetArrowButtons(2, -1);
        // The rule has just two values, so the value itself is passed in place of a step: 0
        // disables left, 1 disables right.
        SetArrowButtons(3, _cRule);
        SetCustomIconButtons();
    }

    private static string TypeKey(int type) => type switch { 1 => "txtByRequest", 2 => "txtClosed", _ => "txtOpenToEveryone" };

    /// <summary>
    /// Reads the working field, so it must run after the field is changed. Only 1 to 3 are valid
    /// here; an icon's 4 would be taken for the rule.
    /// </summary>
    private void ShowSelector(int which)
    {
        string path = which switch { 1 => "Type", 2 => "Requisite", _ => "ClubRule" };
        if (Form("InfoHolder/info_type/" + path + "/value")?.GetComponent<Text>() is not { } label) return;
        label.text = which switch
        {
            1 => Text(TypeKey(_cType)),
            2 => RequisiteText(_cReq),
            _ => Text(_cRule == 1 ? "txtClassic" : "txtProfessional"),
        };
    }

    /// <summary>
    /// Returns 0 for a value that is not listed, so an unknown requisite starts at the first
    /// option.
    /// </summary>
    private static int Position(string[] options, string value)
    {
        for (int i = 0; i < options.Length; i++) if (options[i].Contains(value, StringComparison.Ordinal)) return i;
        return 0;
    }

    private (GameObject? Left, GameObject? Right) Arrows(int which) => which switch
    {
        1 => (Form("InfoHolder/info_type/Type/left"), Form("InfoHolder/info_type/Type/right")),
        2 => (Form("InfoHolder/info_type/Requisite/left"), Form("InfoHolder/info_type/Requisite/right")),
        3 => (Form("InfoHolder/info_type/ClubRule/left"), Form("InfoHolder/info_type/ClubRule/right")),
        _ => (Form("InfoHolder/icon/c_icon/left"), Form("InfoHolder/icon/c_icon/right")),
    };

    private static void Enable(GameObject? arrow, bool on)
    {
        if (arrow?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    /// <summary>Enables a selector's arrows for the value it would have after the step (0 back, 1 forward, -1 none).</summary>
    public void SetArrowButtons(int which, int action)
    {
        var (left, right) = Arrows(which);
        // Both arrows are enabled first, so the cases below only need to switch off the one at an
        // end of the range.
        Enable(left, true);
        Enable(right, true);
        // The step is added to the stored value, so callers must run this before they store the
        // new one. Type 1 stepped forward gives 1 + 1 = 2, which disables the right arrow.
        int step = action == 0 ? -1 : action == 1 ? 1 : 0;
        switch (which)
        {
            case 1:
            {
                int p = Position(typeOpts, _cType.ToString(CultureInfo.InvariantCulture)) + step;
                if (p <= 0) Enable(left, false);
                if (p >= 2) Enable(right, false);
                break;
            }
            case 2:
            {
                int p = Position(reqOpts, _cReq) + step;
                if (p <= 0) Enable(left, false);
                if (p >= reqOpts.Length - 1) Enable(right, false);
                break;
            }
            case 3:
                // No position is computed for the rule: a step left lands on 0 and a step right on
                // 1, so the arrow just used is the one to disable.
                if (action == 0) Enable(left, false);
                else if (action == 1) Enable(right, false);
                break;
            default:
            {
                // A custom or missing code that does not parse counts as position 0.
                int p = (int.TryParse(_cIcon, out int c) ? c : 0) + step;
                if (p <= 0) Enable(left, false);
                if (p >= ClubIcons.Count - 1) Enable(right, false);
                break;
            }
        }
    }

    public void OnArrowClick(int which, int val) => OnSetSelection(which, val);

    /// <summary>
    /// Moves one selector by one step. A step past either end returns before anything is changed.
    /// Requisite "50" stepped forward goes from index 1 to 2, so the field becomes "100" and the
    /// label follows.
    /// </summary>
    public void OnSetSelection(int which, int val)
    {
        int step = val == 0 ? -1 : 1;
        switch (which)
        {
            case 1:
            {
                int p = Position(typeOpts, _cType.ToString(CultureInfo.InvariantCulture)) + step;
                if (p < 0 || p > 2) return;
                // Called before the field is stored, because SetArrowButtons adds the step itself;
                // the other way round the step would count twice.
                SetArrowButtons(which, val);
                _cType = p;
                break;
            }
            case 2:
            {
                int p = Position(reqOpts, _cReq) + step;
                if (p < 0 || p >= reqOpts.Length) return;
                SetArrowButtons(which, val);
                _cReq = reqOpts[p];
                break;
            }
            case 3:
                SetArrowButtons(which, val);
                // The direction is the value: left stores 0, professional, and right stores 1,
                // classic.
                _cRule = val;
                break;
            default:
            {
                var icons = ClubIcons;
                int p = (int.TryParse(_cIcon, out int c) ? c : 0) + step;
                if (p < 0 || p >= icons.Count) return;
                SetArrowButtons(which, val);
                _cIcon = p.ToString(CultureInfo.InvariantCulture);
                if (_iconImage is not null) _iconImage.sprite = icons[p];
                // The icon has no text label, so it leaves before ShowSelector, which would redraw
                // the rule instead.
                return;
            }
        }
        ShowSelector(which);
    }

    /// <summary>
    /// Reads CustomIcon, so it has to run after each change of the flag. With a custom picture the
    /// icon arrows are hidden and the button offers the way back to the built-in icons.
    /// </summary>
    private void SetCustomIconButtons()
    {
        var photo = Form("InfoHolder/icon/btnOnPhoto");
        photo?.Find("Photo")?.SetActive(!CustomIcon);
        photo?.Find("BuiltIn")?.SetActive(CustomIcon);
        Form("InfoHolder/icon/c_icon/left")?.SetActive(!CustomIcon);
        Form("InfoHolder/icon/c_icon/right")?.SetActive(!CustomIcon);
    }

    private void OnPhotoButton()
    {
        UIManager.PlaySound(0);
        // The button has two roles: with a custom picture it returns to the first built-in icon,
        // otherwise it opens the picture choice. The code is reset before SetArrowButtons, which
        // reads it.
        if (CustomIcon)
        {
            _cIcon = "0";
            CustomIcon = false;
            if (_iconImage is not null) _iconImage.sprite = ClubIcons.FirstOrDefault() ?? DefaultClubIcon;
            SetArrowButtons(4, -1);
            SetCustomIconButtons();
            return;
        }
        _photoSelection?.SetActive(true);
    }

    /// <summary>A picture arrived for the icon: the form shows it and will send the custom code.</summary>
    public static void SetNewCustomIcon(Sprite sprite)
    {
        if (instance is not { IsDestroyed: false } c) return;
        if (c._iconImage is not null) c._iconImage.sprite = sprite;
        // Code and flag are set together, so creating and modifying both treat the icon as custom.
        c._cIcon = DBClub.icon_custom;
        CustomIcon = true;
        c._photoSelection?.SetActive(false);
        c.SetCustomIconButtons();
    }

    /// <summary>After an upload: the details show the stored icon and the lobby's slots follow.</summary>
    public static void ApplyCustomClubIcon()
    {
        if (instance is not { IsDestroyed: false } c) return;
        c._photoSelection?.SetActive(false);
        if (c._clubImage is not null) c._clubImage.sprite = Helper.LoadClubImageFromPrefs("");
        RefreshLobbySlots();
    }

    private static void RefreshLobbySlots()
    {
        // The tables are redrawn only while they are enabled and the player sits at one.
        if (TablesManager.Enabled && TLRoomManager._IsPlayerSitOnTable) TablesManager.Refresh();
    }

    /// <summary>The name and description as the create button hands them over.</summary>
    public (string Name, string Description) FormTexts => ((_nameInput?.text ?? "").Trim(), (_descInput?.text ?? "").Trim());

    private void OnCreate()
    {
        var (name, description) = FormTexts;
        // The texts are already trimmed, so a name made of spaces is refused as well.
        if (name.Length == 0) { ErrorPopUp.ShowError(Text("txtEnterAClubNameFirst")); return; }
        string question = string.Format(CultureInfo.InvariantCulture, Text("txtAreYouSureYouWantToCreateClubWithRule"),
            name, Text(_cRule == 1 ? "txtClassic" : "txtProfessional"), Text("txtClubExtraPointsWillBeAddedToYourPoints"));
        ErrorPopUp.ShowOptions(question, () => CreateNow(name, description), null);
    }

    private void CreateNow(string name, string description)
    {
        // Checked after the confirmation, since the connection can drop while the dialog is open.
        if (!SocketIONetworkManager.GetIsConnected()) { ErrorPopUp.ShowError(Text("txtCheckYourInternetConnection")); return; }
        // Kept in a local because the flag is reloaded whenever the form is redrawn, which can
        // happen before the replies below arrive.
        bool custom = CustomIcon;
        var club = new DBClub
        {
            n = name, d = description, ic = custom ? DBClub.icon_custom : _cIcon, t = _cType.ToString(CultureInfo.InvariantCulture),
            r = _cReq, ru = _cRule.ToString(CultureInfo.InvariantCulture),
        };
        // The record carries no id yet, so the own club is fetched after creation; only then does
        // the upload start or the screen redraw. If that fetch fails, the spinner is hidden, and a
        // chosen picture is reported as not uploaded.
        ClubManager.CreateClub(club, () => ClubManager.GetClub("-1", () =>
        {
            if (custom) StartCoroutine(ImageUploader.UploadJPG("notSocial", ""));
            else { LoadingSpinnerCall.Hide("CreateClub"); CallOnEnable(); }
        }, () =>
        {
            LoadingSpinnerCall.Hide("CreateClub");
            if (custom) ErrorPopUp.ShowError(Text("txtFailedToUploadClubIcon"));
            else CallOnEnable();
        }));
    }

    /// <summary>Opens the form for the own club.</summary>
    public void OnModify()
    {
        CloseViews(false);
        S.ViewCreateModify?.SetActive(true);
        CloseAllPlayerPopups();
        // Reloads the stored values, so edits left from an earlier opening are not carried over.
        ManageButtons();
        UIManager.PlaySound(0);
    }

    private void OnSaveModify()
    {
        if (!SocketIONetworkManager.GetIsConnected()) { ErrorPopUp.ShowError(Text("txtCheckYourInternetConnection")); return; }
        bool custom = CustomIcon;
        // Id and name come from the own club, as the name field is hidden for members. The rule's
        // selector is hidden too, so the value loaded from the row is sent back unchanged.
        var club = new DBClub
        {
            i = ClubManager.MyClubID, n = ClubManager.MyClubName, d = _descInput?.text ?? "", ic = _cIcon,
            t = _cType.ToString(CultureInfo.InvariantCulture), r = _cReq, ru = _cRule.ToString(CultureInfo.InvariantCulture),
        };
        ClubManager.ModifyClub(club, () => ClubManager.GetClub("-1", () =>
        {
            if (custom) StartCoroutine(ImageUploader.UploadJPG("notSocial", ""));
            else { LoadingSpinnerCall.Hide("ModifyClub"); CallOnEnable(); RefreshLobbySlots(); }
        }, () =>
        {
            LoadingSpinnerCall.Hide("ModifyClub");
            // The screen is redrawn even when the fetch fails, so the form does not stay open on
            // old state.
            CallOnEnable();
            if (!custom) RefreshLobbySlots();
        }), null);
    }

    private void OnDelete()
    {
        UIManager.PlaySound(0);
        ErrorPopUp.ShowOptions(Text("txtDoYouReallyWantToDeleteThisClub"), () =>
        {
            // Tested again at the confirmation, because the player may have left the club while
            // the dialog was open.
            if (!ClubManager.IsInClub) return;
            ClubManager.DeleteClub(ClubManager.MyClubID, () => ClubManager.GetClubs("", Done, Done), null);
        }, null);
        // Passed as both callbacks of GetClubs, so the spinner is hidden and the screen redrawn
        // whether or not the new list arrives.
        void Done()
        {
            LoadingSpinnerCall.Hide("DeleteClub");
            CallOnEnable();
        }
    }
}
