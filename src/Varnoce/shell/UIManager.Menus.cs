/*
 * Runs the menu's extras on objects looked up by path under this manager's game object, so
 * renaming a node in the scene breaks the lookup here. The privacy popup works in steps:
 * ShowPrivacy stores where it was opened from and prepares text and button, DoShowPrivacyPolicy
 * decides whether to show it, and OnClickPrivacyButton closes it. The last two take no argument
 * and read showPrivacyFrom, so ShowPrivacy has to run first. The static page openers all end in
 * OpenPage, which logs failures instead of returning them.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

// Menu-side services: the decorative background cards, the guide toggle, the privacy popup,
// the logout entry and the product's social pages.
public partial class UIManager
{
    // ---- background cards ----

    /// <summary>Slides the two background cards to their end points (show) or back to their start points.</summary>
    public void DoAnimateBGcards(float delay, bool toShow)
    {
        var left = gameObject.Find("BG/LcardBG");
        var right = gameObject.Find("BG/RcardBG");
        var target = gameObject.Find(toShow ? "BG/EndPointHolder" : "BG/StartPointHolder");
        var leftTo = target?.Find("Left");
        var rightTo = target?.Find("Right");
        // Leaving here comes before the kills below, so a missing node lets a slide already under
        // way carry on.
        if (left is null || right is null || leftTo is null || rightTo is null)
        {
            Debug.LogError("UIManager the background cards or their point holders are missing");
            return;
        }
        float duration = toShow ? 1f : 0.3f;
        // Each card has its own tween, so both are stopped; otherwise an earlier slide would pull
        // against the new one.
        Tween.Kill(left);
        Tween.Kill(right);
        // Only the left tween carries the delay. The right one is created when the left starts, so
        // with a delay of 0.3 both cards set off together after 0.3 s.
        Tween.Move(left, leftTo.transform.position, duration).SetDelay(delay).SetEase(Ease.OutQuad)
            .OnStart(() => Tween.Move(right, rightTo.transform.position, duration).SetEase(Ease.OutQuad));
    }

    public void ShowBGcards()
    {
        gameObject.Find("BG/LcardBG")?.SetActive(true);
        gameObject.Find("BG/RcardBG")?.SetActive(true);
        DoAnimateBGcards(0.3f, true);
    }

    public void HideBGcards()
    {
        // The cards are switched off before the slide back begins, so the return to the start
        // points is not seen.
        gameObject.Find("BG/LcardBG")?.SetActive(false);
        gameObject.Find("BG/RcardBG")?.SetActive(false);
        DoAnimateBGcards(0f, false);
    }

    // ---- guide ----

    /// <summary>Shows the guide, or closes it when it already shows or <paramref name="toShow"/> is false.</summary>
    public void ShowWhatsNew(bool toShow)
    {
        if (WhatsNew.instance is null)
        {
            var guide = gameObject.Find("SideMenu/WhatsNewPopup")?.GetComponent<WhatsNew>();
            if (guide is null)
            {
                Debug.LogError("UIManager no guide at SideMenu/WhatsNewPopup");
                return;
            }
            // Init must leave WhatsNew.instance set, because it is dereferenced below without a
            // check.
            guide.Init();
        }
        var go = WhatsNew.instance!.gameObject;
        // Two calls in a row with true open the guide and then close it; false closes it in either
        // state.
        bool activate = toShow && !go.activeSelf;
        go.SetActive(activate);
        if (activate) MenuMngr_SideMenu.instance?.UntoggleAll();
    }

    // ---- privacy popup ----

    public const int PrivacyAfterLogin = 1;

    /// <summary>Opens the privacy popup: after login (1) 0.8 s later and only until accepted, elsewhere at once.</summary>
    public void ShowPrivacy(int screenFrom)
    {
        showPrivacyFrom = screenFrom;
        // Every language other than Italian, or a missing service, gets the English text.
        bool italian = LocalizationService.Instance?.Localization == "Italian";
        var ita = gameObject.Find("PrivacyPolicy/Holder/text/ita");
        var eng = gameObject.Find("PrivacyPolicy/Holder/text/eng");
        ita?.SetActive(italian);
        eng?.SetActive(!italian);
        if ((italian ? ita : eng)?.Find("Viewport/Content") is { } content)
            content.transform.anchoredPosition = System.Numerics.Vector2.Zero;
        if (screenFrom == PrivacyAfterLogin)
        {
            // Dropping a pending call first keeps repeated requests within the 0.8 s from opening
            // the popup more than once.
            CancelInvoke(nameof(DoShowPrivacyPolicy));
            Invoke(nameof(DoShowPrivacyPolicy), 0.8f);
        }
        else DoShowPrivacyPolicy();
        if (gameObject.Find("PrivacyPolicy/Holder/BtnAction")?.GetComponent<Button>() is { } button)
        {
            // The button outlives each opening, so old listeners are cleared to keep one click
            // from running the handler several times.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnClickPrivacyButton);
        }
    }

    public void DoShowPrivacyPolicy()
    {
        if (showPrivacyFrom == PrivacyAfterLogin)
        {
            // Text that is empty or not a number parses to 0 and counts as not accepted, while the
            // stored "1" stops the popup. Testing here, after the delay, also catches a logout
            // during the wait.
            int.TryParse(PlayerDataOnline.AcceptedPrivacyPolicy, out int accepted);
            if (accepted > 0 || !PlayerManager._IsLogged) return;
        }
        gameObject.Find("PrivacyPolicy")?.SetActive(true);
        if (gameObject.Find("PrivacyPolicy/Holder/BtnAction/txt")?.GetComponent<Text>() is { } label)
            label.text = LocalizationService.sGetTextByKey(showPrivacyFrom == PrivacyAfterLogin ? "txtAccept" : "txtClose");
    }

    /// <summary>The privacy popup shows.</summary>
    public static bool IsPrivacyShowing => instance?.gameObject.Find("PrivacyPolicy") is { activeSelf: true };

    public void OnClickPrivacyButton()
    {
        gameObject.Find("PrivacyPolicy")?.SetActive(false);
        // Opened from elsewhere, the button only closes the popup and records no acceptance.
        if (showPrivacyFrom != PrivacyAfterLogin) return;
        PlayerDataOnline.AcceptedPrivacyPolicy = "1";
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPrivacyPolicyConfirmed"), false, null, false, true, false);
    }

    /// <summary>Opens the privacy page in the player's language (Italian or English).</summary>
    public static void OpenPrivacyPolicyUrl()
    {
        var s = App.Current.Settings;
        OpenPage(NW_GeneralSettings.LocalizeId == "Italian" ? s.PrivacyPageUrlItalian : s.PrivacyPageUrl);
    }

    // ---- logout ----

    /// <summary>Logs an online player out with the stored login method; does nothing otherwise.</summary>
    public static void Logout(bool onError, bool otherDevice, bool accessBan)
    {
        if (!pf_playerAccountMngr.onlinePlayer) return;
        NW_MultiplayerMenu.showRemindToLoginPopup = false;
        pf_LoginCtrl.Logout(onError, otherDevice, PlayerData.PF_loginType, accessBan);
    }

    // ---- social pages ----

    /// <summary>Opens the app's store page.</summary>
    public static void gotoMyGameMarket() => OpenPage(App.Current.Settings.StoreUrl);

    public static void OpenLink_FB()
    {
        // Without the installed app the call ends silently, with no page and no log line.
        if (AndroidCaller.IsFBInstalled) OpenPage(App.Current.Settings.FacebookPageUrl);
    }

    public static void OpenLink_Instagram()
    {
        if (AndroidCaller.IsInstagramInstalled) OpenPage(App.Current.Settings.InstagramPageUrl);
    }

    private static void OpenPage(string url)
    {
        // An empty address is logged and never reaches the system; the url itself must not be
        // null.
        if (url.Length == 0)
        {
            Debug.LogError("UIManager a page address is not set");
            return;
        }
        if (!App.Current.Os.OpenUrl(url)) Debug.LogError("UIManager the browser refused the page " + url);
    }
}
