/*
 * Runs the e-mail invitation form inside the new-request popup, from wiring its controls to
 * reporting the result. BindEmailForm has to run once that view exists; until then showing and
 * hiding the form do nothing. OnSend checks the connection and the inputs, posts the fields and
 * leaves the outcome to the reply callback. The inputs are emptied on opening and after a
 * successful send, so a failed one keeps the text for another try.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

// The invitation by e-mail from the requests view: the friend's address and name, checked here,
// sent to the back end, which writes the mail into its outbox.
public partial class pf_playerFriends
{
    public const string EndPoint_SendEmailInvite = "users/SendEmailInvite";

    private GameObject? _emailForm;
    private InputField? _email, _name;

    /// <summary>The e-mail form shows.</summary>
    public bool EmailFormShown => _emailForm is { activeSelf: true };

    private void BindEmailForm()
    {
        // A missing view makes each lookup below yield null, and no listener is added.
        var buttons = NewFriendRequestView?.Find("Popup/Buttons");
        _emailForm = buttons?.Find("AddbyEmailFields");
        _email = _emailForm?.Find("addFriend_email")?.GetComponent<InputField>();
        _name = _emailForm?.Find("addFriend_name")?.GetComponent<InputField>();
        buttons?.Find("btnAddByEmail")?.GetComponent<Button>()?.onClick.AddListener(ShowEmailForm);
        _emailForm?.Find("addFriendCancel")?.GetComponent<Button>()?.onClick.AddListener(HideEmailForm);
        _emailForm?.Find("addFriendSend")?.GetComponent<Button>()?.onClick.AddListener(OnSend);
    }

    public void ShowEmailForm()
    {
        if (_email is not null) _email.text = "";
        if (_name is not null) _name.text = "";
        _emailForm?.SetActive(true);
    }

    public void HideEmailForm() => _emailForm?.SetActive(false);

    /// <summary>The first check the two inputs fail, or null.</summary>
    public static string? ValidateInputs(string email, string name) =>
        email.Length == 0 || name.Length == 0 ? "txtAllFieldsMustBeFilled"
        : !TestEmail.IsEmail(email) ? "txtInvalidEmailFormat"
        : name.Length < 4 ? "txtNicknameMustBeMinimumOf4Characters"
        : null;

    /// <summary>
    /// Takes the language's name and gives the short code sent with the invitation; a name not
    /// listed falls back to English, so "Spanish" gives "en".
    /// </summary>
    public static string InviteLanguage(string language) => language switch
    {
        "Portuguese" => "br",
        "Italian" => "it",
        _ => "en",
    };

    public void OnSend()
    {
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        string email = _email?.text ?? "", name = _name?.text ?? "";
        // The refusal is a text key, and the order of checks decides which one shows: empty
        // fields, then the address format, then the name's length. A valid address with the name
        // "Bob" is refused for having 3 characters instead of 4.
        if (ValidateInputs(email, name) is { } refusal)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(refusal));
            return;
        }
        // Shown only after the checks, so the early returns have no spinner to hide; from here on
        // the reply callback takes it down.
        LoadingSpinnerCall.Show();
        var fields = new Dictionary<string, string>
        {
            ["friendEmail"] = email,
            ["name"] = name,
            ["language"] = InviteLanguage(LocalizationService.CurrentLanguage),
        };
        APICallSocketIO.POST(CONSTS.serverLink2 + EndPoint_SendEmailInvite, fields, r =>
        {
            LoadingSpinnerCall.Hide("default");
            // A successful request is not enough: the reply must also contain "ok" in lower case,
            // and a missing text counts as not sent.
            if (r.Success && (r.text ?? "").Contains("ok", StringComparison.Ordinal))
            {
                ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtInviteHasBeenSentTo") + " " + RichText.SanitizeForeign(email));
                // The reply can come after the screen is destroyed; the message still shows, but
                // the inputs are left alone then.
                if (!IsDestroyed)
                {
                    if (_email is not null) _email.text = "";
                    if (_name is not null) _name.text = "";
                }
            }
            else ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtInviteNotSent"));
        }, in_MakeApiOnFailure: true);
    }
}
