using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The create-password dialog: a player signed in with Facebook adds an e-mail address and a
/// password, so the account also opens with the nickname-or-e-mail login.
/// </summary>
public partial class PasswordManager : Behaviour
{
    public static class Paths
    {
        public const string Background = "Panel";
        public const string Title = Background + "/Header/Title";
        public const string EmailRow = Background + "/EmailRow";
        public const string Email = EmailRow + "/email";
        public const string ConfirmEmail = EmailRow + "/confirmemail";
        public const string NewPw = Background + "/newpw";
        public const string ConfirmPw = Background + "/confirmpw";
        public const string Save = Background + "/Save";
        public const string Cancel = Background + "/Cancel";
        public const string DontShowAgain = Background + "/DontShowAgain";
    }

    private static readonly AppLocal<PasswordManager?> _instance = new();
    private static readonly AppLocal<bool> _fbWithPw = new();

    public static PasswordManager? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>While set, the profile's change-password label ends in "(PC)".</summary>
    public static bool FbwithPW { get => _fbWithPw.Value; set => _fbWithPw.Value = value; }

    public InputField? email, confirmemail, newpw, confirmpw;
    public Button? Save, Cancel;
    public Toggle? DontShowAgain;
    public Text? Title;

    private InputField? Field(string path) => gameObject.Find(path)?.GetComponent<InputField>();

    public void Init()
    {
        instance = this;
        if (!UIManager.isIphoneRatio && gameObject.Find(Paths.Background)?.transform is { } bg) bg.localScale = new Vector3(0.8f, 0.8f, 1f);
        email = Field(Paths.Email);
        confirmemail = Field(Paths.ConfirmEmail);
        newpw = Field(Paths.NewPw);
        confirmpw = Field(Paths.ConfirmPw);
        Save = gameObject.Find(Paths.Save)?.GetComponent<Button>();
        Cancel = gameObject.Find(Paths.Cancel)?.GetComponent<Button>();
        DontShowAgain = gameObject.Find(Paths.DontShowAgain)?.GetComponent<Toggle>();
        Title = gameObject.Find(Paths.Title)?.GetComponent<Text>();
        Save?.onClick.AddListener(OnSave);
        Cancel?.onClick.AddListener(() => gameObject.SetActive(false));
    }

    /// <summary>Opens the dialog emptied; the don't-show-again box only for the automatic offer.</summary>
    public static void OnCreate(bool dsa)
    {
        if (instance is not { IsDestroyed: false } d) return;
        foreach (var f in new[] { d.email, d.confirmemail, d.newpw, d.confirmpw }) if (f is not null) f.text = "";
        d.gameObject.SetActive(true);
        d.Save?.gameObject.SetActive(true);
        d.gameObject.Find(Paths.EmailRow)?.SetActive(true);
        d.DontShowAgain?.gameObject.SetActive(dsa);
    }

    protected override void OnDisable()
    {
        if (instance == this && DontShowAgain is { isOn: true }) PlayerData.Facebookpw = false;
    }

    public void OnSave()
    {
        string e1 = email?.text ?? "", e2 = confirmemail?.text ?? "", p1 = newpw?.text ?? "", p2 = confirmpw?.text ?? "";
        string? key = null;
        if (e1.Length == 0 || e2.Length == 0 || p1.Length == 0 || p2.Length == 0) key = "txtCompleteForm";
        else if (!TestEmail.IsEmail(e1) || !TestEmail.IsEmail(e2)) key = "txtInvalidEmailFormat";
        else if (e1 != e2) key = "txtEmailDontMatch";
        else if (!pf_registerCtrl.ValidatePassword(p1, p2) || p1.Length < 6 || p2.Length < 6) key = "txtPleaseCheckYourPasswords";
        if (key is not null)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));
            return;
        }
        if (Save is not null) Save.interactable = false;
        PlayerManagerProfileAPI.UpdatePlayerPasswordAndEmail(p2, e1, _ => OnCreated(e1, p2), OnError, OnNoReply);
    }

    private void OnCreated(string address, string password)
    {
        if (pf_playerAccountInfo.instance is { } profile)
        {
            profile.ProfileCreatePassword?.SetActive(false);
            profile.ProfileChangePassword?.SetActive(true);
            if (profile.ProfileChangePassword?.GetComponentInChildren<Text>(true) is { } label)
            {
                if (label.gameObject.GetComponent<UILocalization>() is { } loc) loc.enabled = false;
                label.text = LocalizationService.sGetTextByKey("txtChangePassword") + "(PC)";
            }
        }
        PlayerData.REM_email = address;
        PlayerData.REM_Pass = password;
        gameObject.SetActive(false);
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPasswordCreated"));
        if (Save is not null) Save.interactable = true;
    }

    private void OnError(APIErrors.APIError? e)
    {
        if (Save is not null) Save.interactable = true;
        if (e?.error is not null && e.code == APIErrors.APIErrorsCodes.NicknameOrEmailExists)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtEmailAlreadyExist"));
            return;
        }
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:"));
        LoadingSpinnerCall.Hide("PasswordManager");
    }

    // A failure with no reply body would otherwise leave Save disabled for the rest of the run.
    private void OnNoReply() => OnError(null);
}
