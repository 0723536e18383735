/*
 * Puts names, looks and click sounds on the offline card table. setPlayerName reads the seats'
 * name labels and writes the score header and, through a static member, the names for the big
 * score table, so the labels must be filled before it runs. When the table is enabled, two
 * coroutines run side by side: AvatarReset blinks the avatars and starts the repeating
 * CustomUpdate, while AddClickSounds works through the buttons and toggles in small batches.
 * SetStyle swaps sprites from the style lists and leaves an element as it was when its list has
 * none for the style, except the border.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Varnoce;

// The seats' names, the avatars' restart and the click sounds of the table's buttons.
public partial class Game_SP
{
    public Text? MyName, OpName;

    /// <summary>Sprites whose buttons get the click sound, besides every button with a label.</summary>
    private static readonly HashSet<string> ClickSprites = new()
    {
        "sort234on", "sort234off", "sort432on", "sort432off", "sortKKKon", "sortKKKoff", "UISprite", "dblue_button", "w-new-button", "w-new-button-blueclear",
    };

    /// <summary>A seat's name: "You" for the user, else the localized compass name.</summary>
    public string IdToName(int playerId)
    {
        // The answer depends on the number of players: with four, 1 is West and 3 is East, but
        // with two the opponent has id 1 and sits at the top, so 1 gives North. Id 2, and any id
        // outside 0 to 3, reaches North through the default arm.
        string key = playerId switch
        {
            0 => "",
            1 => currentNumberOfPlayers == 4 ? "txtWest" : "txtNorth",
            3 => currentNumberOfPlayers == 4 ? "txtEast" : "txtNorth",
            _ => "txtNorth",
        };
        return key.Length == 0 ? "You" : LocalizationService.sGetTextByKey(key);
    }

    /// <summary>The score header and the scoreboard's team names, from the seats' name labels.</summary>
    public void setPlayerName(int numPlayers)
    {
        var avatars = GetComponent<GameAvatars_SP>();
        // Here k is the place at the table, not the player id: in a two-player game the opponent's
        // label is number 2. A missing component or label gives an empty name instead of an
        // exception.
        string Name(int k) => avatars?.avatarNames.ElementAtOrDefault(k)?.text ?? "";
        // Four names share the phone's header, so each is cut to 7 characters: "Alexandra" becomes
        // "Alexand", and a name of 7 or fewer stays whole.
        string Short(int k) => Name(k).Length > 7 ? Name(k)[..7] : Name(k);
        if (!UIManager._IsIPhone)
        {
            if (MyName is not null) MyName.text = LocalizationService.sGetTextByKey("txtScore");
            if (OpName is not null) OpName.text = LocalizationService.sGetTextByKey("txtScore");
        }
        else if (MyName is not null && OpName is not null)
        {
            const string white = Mngr_GameUI_SP.PlayerScoreColor_Hex_White;
            if (numPlayers == 2)
            {
                MyName.text = "<color=" + white + ">" + Name(0) + "</color>";
                OpName.text = Name(2);
            }
            else
            {
                MyName.text = "<color=" + white + ">" + Short(0) + "</color>/" + Short(2);
                OpName.text = Short(1) + "/" + Short(3);
            }
        }
        // Partners stand together with the user's side first, so four players give the order 0, 2,
        // 1, 3. These names are not shortened.
        var names = numPlayers == 4 ? new[] { Name(0), Name(2), Name(1), Name(3) } : new[] { Name(0), Name(2) };
        BigScoreCanvas_SP.displayName = string.Join(",", names);
    }

    /// <summary>Hides and shows the avatars in play over a frame, then starts the table tick.</summary>
    private IEnumerator AvatarReset()
    {
        var avatars = GetComponent<GameAvatars_SP>();
        // Two players sit at the bottom and the top, so places 1 and 3 are left in whatever state
        // they have.
        var shown = currentNumberOfPlayers == 2 ? new[] { 0, 2 } : new[] { 0, 1, 2, 3 };
        foreach (int p in shown) avatars?.avatars.ElementAtOrDefault(p)?.gameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        foreach (int p in shown) avatars?.avatars.ElementAtOrDefault(p)?.gameObject.SetActive(true);
        // The tick runs six times a second from now on. The IsInvoking test prevents a second
        // schedule beside a running one, and OnDisable cancels it.
        if (!IsInvoking(nameof(CustomUpdate))) InvokeRepeating(nameof(CustomUpdate), 0, 1f / 6f);
    }

    /// <summary>Gives the table's buttons and toggles the click sound, a few at a time.</summary>
    private IEnumerator AddClickSounds()
    {
        yield return new WaitForSeconds(0.1f);
        var buttons = gameObject.GetComponentsInChildren<Button>(includeInactive: true);
        for (int i = 0; i < buttons.Length; i++)
        {
            var target = buttons[i].targetGraphic;
            if (target is null) continue;
            // The && binds tighter than the ||: an image counts only with a listed sprite name,
            // while a Text graphic counts without any such test.
            bool sound = target is Image { sprite: { } s } && ClickSprites.Contains(s.name) || target is Text;
            if (!sound) continue;
            // OnEnable starts this coroutine again each time, so the listener is taken off before
            // it is added; otherwise a button would play the sound twice after the second run.
            buttons[i].onClick.RemoveListener(SoundManager.PlayClickSound);
            buttons[i].onClick.AddListener(SoundManager.PlayClickSound);
            // The index counts the whole array, but skipped buttons never get here: 0, 10 and 20
            // pause only if those buttons received the sound.
            if (i % 10 == 0) yield return new WaitForSeconds(0.1f);
        }
        var toggles = gameObject.GetComponentsInChildren<Toggle>(includeInactive: true);
        for (int i = 0; i < toggles.Length; i++)
        {
            toggles[i].onValueChanged.AddListener(_ => SoundManager.PlayClickSound());
            if (i % 10 == 0) yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>Tapping an avatar has no effect at this table.</summary>
    public void OnAvatarClick(int seat) { }
}

public partial class Game_SP
{
    // The table's style sets; the template fills them, and a control of the screen may switch them.
    public List<Sprite> backgroundSprites = new(), handSprites = new(), frameSprites = new(), timerSprites = new(),
        potSprites = new(), discardSprites = new(), deckSprites = new(), menuSprites = new(), borderSprites = new();
    public Image? potImage, discardImage, deckImage, borderImage;
    public List<Image> frameImages = new(), timerHolderImages = new(), menuImages = new();
    public GameObject? NotificationButtons;
    public List<GameObject> ToggleObjs_MiniMenu = new();
    public GameObject? go_translate;

    /// <summary>Restyles the table: the background by the style, every other element by the style before it.</summary>
    public void SetStyle(int which)
    {
        if (backgroundImage is not null && backgroundSprites.ElementAtOrDefault(which) is { } bg) backgroundImage.sprite = bg;
        // Styles 0 and 1 both use set 0, and style 2 uses set 1. handSprites holds 8 sprites a
        // set, two for each seat, the normal one before the highlighted one: style 2 and seat 3
        // give 8 + 6 = 14 and 15.
        int s = which > 0 ? which - 1 : 0;
        for (int k = 0; k < 4; k++)
        {
            if (highlightImages[k] is { } h && handSprites.ElementAtOrDefault(8 * s + 2 * k + 1) is { } hs) h.sprite = hs;
            if (normalImages[k] is { } n && handSprites.ElementAtOrDefault(8 * s + 2 * k) is { } ns) n.sprite = ns;
            if (frameImages.ElementAtOrDefault(k) is { } f && frameSprites.ElementAtOrDefault(s) is { } fs) f.sprite = fs;
            if (timerHolderImages.ElementAtOrDefault(k) is { } ti && timerSprites.ElementAtOrDefault(s) is { } ts) ti.sprite = ts;
        }
        if (potImage is not null && potSprites.ElementAtOrDefault(s) is { } p) potImage.sprite = p;
        if (discardImage is not null && discardSprites.ElementAtOrDefault(s) is { } d) discardImage.sprite = d;
        if (deckImage is not null && deckSprites.ElementAtOrDefault(s) is { } dk) deckImage.sprite = dk;
        foreach (var m in menuImages) if (menuSprites.ElementAtOrDefault(s) is { } ms) m.sprite = ms;
        if (borderImage is not null)
        {
            // Unlike the other elements, the border does not keep its old sprite when the set has
            // none: it is cleared and made transparent, so that no bare white area shows.
            var b = borderSprites.ElementAtOrDefault(s);
            borderImage.sprite = b;
            borderImage.color = b is null ? Color.white.WithAlpha(0) : Color.white;
        }
    }

    public void setNotifPosition()
    {
        if (NotificationButtons is null) return;
        // The phone layout moves the group as a whole; otherwise the group stays and its first two
        // children are placed one by one, as far as they exist.
        if (UIManager.isIphoneRatio) NotificationButtons.transform.anchoredPosition = new System.Numerics.Vector2(-213.03f, -77.7f);
        else
        {
            if (NotificationButtons.childCount > 1) NotificationButtons.GetChild(1).transform.anchoredPosition = new System.Numerics.Vector2(167.6f, -98);
            if (NotificationButtons.childCount > 0) NotificationButtons.GetChild(0).transform.anchoredPosition = new System.Numerics.Vector2(47.4f, 14.2f);
        }
    }

    public void toggleObjects_MiniMenu()
    {
        // Only the list's first entry is switched, and an empty list does nothing. activeSelf is
        // the object's own flag, so a hidden parent does not disturb the switch.
        if (ToggleObjs_MiniMenu.FirstOrDefault() is { } first) first.SetActive(!first.activeSelf);
    }

    public void ToggleTranslat()
    {
        if (go_translate is { } t) t.SetActive(!t.activeSelf);
    }
}
