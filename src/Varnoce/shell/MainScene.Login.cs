/*
 * Builds the start menu's forms and the update popup in code, with fixed object names and
 * localization keys. BuildStartMenu lays out the login screen and hands two child objects to
 * BuildForgotPwForm and BuildRegisterForm, which fill them and leave them hidden. Field makes the
 * text inputs for all three, while Card supplies the shade, background and title for password
 * recovery. BuildUpdateVersionPopup stands apart: its caller passes a canvas and gets back an
 * inactive popup. No click handlers are attached here, so the names and the returned object are
 * what other code has to work with.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using P = Varnoce.pf_loginActionCtrl.Paths;

namespace Varnoce;

// How the start menu's login form, registration form and the update popup look.
public static partial class MainScene
{
    public const string UpdateVersionPopupName = "UpdateVersionPopup";

    /// <summary>
    /// The chat panel's message input uses this colour too, so a change here shows in both places.
    /// </summary>
    private static readonly Color FieldInk = new(0.13f, 0.16f, 0.24f, 1f);
    private static readonly Color Hint = new(0.45f, 0.48f, 0.55f, 1f);

    /// <summary>
    /// Rows are anchored at fractions of the menu's height, so their spacing follows the screen
    /// while their sizes stay fixed. At a height of 1080, the inputs at 0.635 and 0.54 lie 102.6
    /// apart, which leaves 14.6 between two cards 88 high.
    /// </summary>
    private static void BuildStartMenu(GameObject menu)
    {
        var logo = new GameObject("Logo", menu);
        Look.Place(logo, new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(1200, 220));
        Look.Plain(logo, "Title", "VARNOCE", 160, Look.Gold, bold: true).transform.Stretch();
        var sub = Look.Label(menu, "Welcome", "txtWelcome", 40, Color.white);
        Look.Place(sub.gameObject, new Vector2(0.5f, 0.745f), Vector2.Zero, new Vector2(1200, 64));

        // Under the forms, so an open form's shade covers it.
        var guest = Look.Button(menu, NW_Menu.SkipButtonName, "w_btn_1", Color.white, "txtPlayAsGuest", 38, Look.Ink);
        Look.Place(guest.gameObject, new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(640, 96));

        var form = Child(menu, P.LoginForm);
        form.transform.Stretch();
        var email = Child(menu, P.EmailForm);
        email.transform.Stretch();
        Field(email, "input_email", "txtNicknameOrEmail", new Vector2(0.5f, 0.635f), ContentType.Standard);
        var pass = Field(email, "input_password", "txtPassword", new Vector2(0.5f, 0.54f), ContentType.Password);
        var show = Look.Image(pass.gameObject, "ShowPW_Toggle", "w_btn_1", new Color(0.86f, 0.88f, 0.93f, 1f));
        var st = show.transform;
        st.anchorMin = st.anchorMax = new Vector2(1f, 0.5f);
        // With the pivot on its right edge, the toggle covers the strip from 10 to 160 inside the
        // input's right side; Field keeps the password text out of that strip.
        st.pivot = new Vector2(1f, 0.5f);
        st.anchoredPosition = new Vector2(-10, 0);
        st.sizeDelta = new Vector2(150, 64);
        var toggle = show.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = show;
        var on = Look.Fill(show.gameObject, "On", "w-new-button", Color.white);
        // The mark lies over the toggle's own image, so it must not take the clicks meant for it.
        on.raycastTarget = false;
        toggle.graphic = on;
        Look.Label(show.gameObject, "Label", "txtShowPassword", 26, FieldInk, bold: true).transform.Stretch(6, 4, 6, 4);
        toggle.SetIsOnWithoutNotify(false);

        var buttons = Child(menu, P.LoginButtons);
        buttons.transform.Stretch();
        var icons = Child(buttons, "LoginIcons");
        icons.transform.Stretch();
        foreach (var name in new[] { "FaceBook Button", "GameCenter Button", "Apple Button", "Google Button" })
        {
            var b = Look.Button(icons, name, "w_btn_1", Color.white);
            // The icons share one spot and start hidden; any two shown without being moved would
            // lie on top of each other.
            Look.Place(b.gameObject, new Vector2(0.5f, 0.05f), Vector2.Zero, new Vector2(90, 90));
            b.gameObject.SetActive(false);
        }
        var login = Look.Button(buttons, "Login Button", "w-new-button", Color.white, "txtLogin", 40);
        Look.Place(login.gameObject, new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(640, 96));
        var forgot = Look.TextButton(buttons, "ForgotPW", "txtForgotPassword", 30, Color.white);
        Look.Place(forgot.gameObject, new Vector2(0.5f, 0.37f), Vector2.Zero, new Vector2(640, 48));
        var register = Look.Button(buttons, "Register", "dblue_button", Color.white, "txtCreateAccount", 38);
        Look.Place(register.gameObject, new Vector2(0.5f, 0.285f), Vector2.Zero, new Vector2(640, 96));
        // Hides the login, recovery and registration buttons together with the icon row, since
        // they are all below this object.
        buttons.SetActive(false);

        // These two come last so that their shades and cards draw over the login inputs and
        // buttons.
        BuildForgotPwForm(Child(menu, P.ForgotPwForm));
        BuildRegisterForm(Child(menu, P.RegisterForm));
    }

    /// <summary>A text input on a white card with a localized hint shown while it is empty.</summary>
    private static InputField Field(GameObject parent, string name, string hintKey, Vector2 anchor, ContentType kind, float width = 760)
    {
        var img = Look.Image(parent, name, "w_btn_1", Color.white);
        // The anchor is a fraction of the parent, so the same value lands differently on the full
        // menu than on a card. In the 960 high registration holder, a step of 0.11 is 105.6,
        // leaving 17.6 between inputs.
        Look.Place(img.gameObject, anchor, Vector2.Zero, new Vector2(width, 88));
        var field = img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        var text = Look.Plain(img.gameObject, "Text", "", 36, FieldInk, TextAnchor.MiddleLeft);
        // Only the login password has a show toggle inside it, so it alone gets the wider right
        // inset: 170 clears the toggle's 160 by 10. The registration passwords keep 28, which is
        // why the name is tested as well as the kind.
        text.transform.Stretch(28, 6, kind == ContentType.Password && name == "input_password" ? 170 : 28, 6);
        field.textComponent = text;
        var hint = Look.Label(img.gameObject, "Placeholder", hintKey, 34, Hint, TextAnchor.MiddleLeft);
        // Keeps a long translation on one line inside the input.
        hint.enableWordWrapping = false;
        hint.transform.Stretch(28, 6, 28, 6);
        field.placeholder = hint;
        field.characterLimit = 80;
        field.contentType = kind;
        return field;
    }

    /// <summary>
    /// Returns the card and not the screen, so callers position their controls relative to the
    /// card. The title is 200 narrower than the card, leaving 100 free on each side: 700 wide on a
    /// card of 900.
    /// </summary>
    private static GameObject Card(GameObject screen, string titleKey, Vector2 size)
    {
        screen.transform.Stretch();
        var shade = Look.Fill(screen, "Shade", null, Look.Shade);
        // The shade takes clicks around the card, so they do not reach the controls underneath.
        shade.raycastTarget = true;
        var bg = Look.Image(screen, "popup_bg", "w_btn_1", Look.Panel);
        Look.Place(bg.gameObject, Centre, Vector2.Zero, size);
        var title = Look.Label(bg.gameObject, "Title", titleKey, 46, Look.Navy, bold: true);
        Look.Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(size.X - 200, 70));
        return bg.gameObject;
    }

    private static void BuildForgotPwForm(GameObject form)
    {
        var bg = Card(form, "txtForgotPassword", new Vector2(900, 520));
        var hint = Look.Label(bg, "Hint", "txtEnterYourEmailToRecover", 30, Look.Ink);
        Look.Place(hint.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(780, 90));
        Field(bg, "EmailInput", "txtEmail", new Vector2(0.5f, 0.45f), ContentType.EmailAddress, 760);
        var close = Look.Button(bg, "Close", "dblue_button", Color.white, "txtCancel", 34);
        // The pair is centred: at -190 and 190 with a width of 340, the buttons span -360 to -20
        // and 20 to 360, with 40 between them.
        Look.Place(close.gameObject, new Vector2(0.5f, 0f), new Vector2(-190, 80), new Vector2(340, 90));
        var send = Look.Button(bg, "Send", "w-new-button", Color.white, "txtSend", 34);
        Look.Place(send.gameObject, new Vector2(0.5f, 0f), new Vector2(190, 80), new Vector2(340, 90));
        form.SetActive(false);
    }

    private static void BuildRegisterForm(GameObject form)
    {
        form.AddComponent<pf_registerCtrl>();
        form.transform.Stretch();
        Look.OverTheFrame(form);
        var shade = Look.Fill(form, "Shade", null, Look.Shade);
        shade.raycastTarget = true;
        var size = new Vector2(1000, 960);
        var bg = Look.Image(form, "Background", "w_btn_1", Look.Panel);
        Look.Place(bg.gameObject, Centre, Vector2.Zero, size);
        var title = Look.Label(bg.gameObject, "Title", "txtCreateAccount", 46, Look.Navy, bold: true);
        Look.Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(size.X - 200, 70));
        var holder = Child(form, "FormHolder");
        // The holder is a sibling of the background with the same centre and size, so the inputs'
        // fractions match the visible card though they are not its children. Changing one size
        // without the other would shift them apart.
        Look.Place(holder, Centre, Vector2.Zero, size);
        var back = Look.Button(form, pf_registerCtrl.BackName, "w-arrowL", Look.Navy);
        // Measured from the centre, this is (-420, 420): 80 in from the card's left edge and 60
        // below its top, level with the title.
        Look.Place(back.gameObject, Centre, new Vector2(-size.X / 2 + 80, size.Y / 2 - 60), new Vector2(72, 72));
        Field(holder, "input_regUserName", "txtNickname", new Vector2(0.5f, 0.77f), ContentType.Standard);
        Field(holder, "input_regEmail", "txtEmail", new Vector2(0.5f, 0.66f), ContentType.EmailAddress);
        Field(holder, "input_regPassword", "txtPassword", new Vector2(0.5f, 0.55f), ContentType.Password);
        Field(holder, "input_regPassword2", "txtRepeatPassword", new Vector2(0.5f, 0.44f), ContentType.Password);

        var privacy = Child(holder, "Privacy");
        Look.Place(privacy, new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(760, 80));
        // A plain square with a navy edge: the rounded button art does not read at this size.
        var box = Look.Image(privacy, "Toggle", null, Look.Navy);
        Look.Place(box.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(56, 56));
        var tick = box.gameObject.AddComponent<Toggle>();
        tick.targetGraphic = box;
        var inner = Look.Image(box.gameObject, "Box", null, Color.white);
        // Three nested squares: 56 navy, 48 white after insets of 4, and 32 gold after insets of
        // 12. The inner two ignore clicks, so the navy one holding the toggle receives them.
        inner.transform.Stretch(4, 4, 4, 4);
        inner.raycastTarget = false;
        var mark = Look.Image(box.gameObject, "Checkmark", null, Look.Gold);
        mark.transform.Stretch(12, 12, 12, 12);
        mark.raycastTarget = false;
        tick.graphic = mark;
        tick.SetIsOnWithoutNotify(false);
        // The toggle is set off without raising its change event, and the mark is hidden
        // explicitly to match, so consent starts unticked.
        mark.gameObject.SetActive(false);
        var accept = Look.Label(privacy, "Label", "txtIAcceptThe", 30, Look.Ink, TextAnchor.MiddleLeft);
        accept.enableWordWrapping = false;
        Look.Place(accept.gameObject, new Vector2(0f, 0.5f), new Vector2(160, 0), new Vector2(160, 70));
        var link = Look.TextButton(privacy, "PrivacyBtn", "txtPrivacyPolicy", 30, new Color(0.1f, 0.35f, 0.8f, 1f));
        link.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
        // The link spans 240 to 580, starting exactly where the label's box ends (160 + 80), and
        // its left alignment makes the two read as one sentence.
        Look.Place(link.gameObject, new Vector2(0f, 0.5f), new Vector2(410, 0), new Vector2(340, 70));

        var register = Look.Button(holder, "RegisterBtn", "w-new-button", Color.white, "txtRegister", 40);
        Look.Place(register.gameObject, new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(560, 100));
        form.SetActive(false);
    }

    /// <summary>The update notice: a text, and a button that opens the store page.</summary>
    public static GameObject BuildUpdateVersionPopup(GameObject canvas)
    {
        var popup = new GameObject(UpdateVersionPopupName, canvas);
        // Switched off before any child is added, so the popup stays unseen until the caller
        // activates it. Each call creates another popup.
        popup.SetActive(false);
        popup.transform.Stretch();
        var shade = Look.Fill(popup, "Shade", null, Look.Shade);
        shade.raycastTarget = true;
        var card = Look.Image(popup, "Holder", "w_btn_1", Look.Panel);
        Look.Place(card.gameObject, Centre, Vector2.Zero, new Vector2(1000, 520));
        // This text and the button's caption start empty and carry no localization key, so the
        // caller has to fill both in.
        var text = Look.Plain(popup, "errorText", "", 36, Look.Ink);
        text.enableWordWrapping = true;
        // Text and button hang on the popup but are placed to fall within the card, which reaches
        // 260 above and below the centre: the text spans -60 to 200, the button -200 to -100.
        Look.Place(text.gameObject, Centre, new Vector2(0, 70), new Vector2(860, 260));
        var button = Look.Button(popup, "UpdateBtn", "w-new-button", Color.white);
        Look.Place(button.gameObject, Centre, new Vector2(0, -150), new Vector2(480, 100));
        Look.Plain(button.gameObject, "Text", "", 40, Color.white, bold: true).transform.Stretch(16, 8, 16, 8);
        return popup;
    }
}
