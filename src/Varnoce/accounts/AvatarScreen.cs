/*
 * Turns a chosen picture cell into an avatar code, 100 + index for the female list and 200 + index
 * for the male one, and turns such codes back into pictures. Init finds the parts and hooks the
 * handlers; OnEnable then loads the stored code into the static selection, which the toggles
 * change and AvatarTogglesRefresh lays out. OnConfirm stores the new code, OnCancel leaves the
 * stored one alone, and both open the profile's popup. The lookups from code to picture are static
 * and need no chooser instance.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The avatar chooser: a female/male switch over a row of built-in pictures; a confirmed cell
/// becomes the device's stored avatar number and goes back to the profile's edit popup. Also the
/// holder of the pictures every screen uses for avatars.
/// </summary>
public partial class AvatarScreen : Behaviour
{
    /// <summary>Where the chooser's parts lie below its screen.</summary>
    public static class Paths
    {
        public const string Background = "NewBG/BG";
        public const string Viewport = "Panel/Scroll View/Viewport";
        public const string Content = Viewport + "/Content";
        public const string CellTemplate = "Panel/AvatarCell";
        public const string Female = "Panel/Gender/Female";
        public const string Male = "Panel/Gender/Male";
        public const string Confirm = "Panel/Confirm";
        public const string Cancel = "Panel/Cancel";
    }

    private static readonly AppLocal<AvatarScreen?> _instance = new();
    private static readonly AppLocal<Vector2> _avatarSize = new();
    private static readonly AppLocal<bool> _female = new(() => true);
    private static readonly AppLocal<int> _chosen = new();
    /// <summary>
    /// True until the first OnEnable. While it holds, AvatarTogglesRefresh does nothing and the
    /// toggle handlers neither click nor reset the choice.
    /// </summary>
    private static readonly AppLocal<bool> _starting = new(() => true);
    private static readonly AppLocal<int> _lastScreen = new();
    private static readonly AppLocal<bool> _confirmed = new();

    public static AvatarScreen? instance { get => _instance.Value; set => _instance.Value = value; }
    public static Vector2 avatarSize { get => _avatarSize.Value; set => _avatarSize.Value = value; }
    public static bool female { get => _female.Value; set => _female.Value = value; }
    public static int chosenAvatar { get => _chosen.Value; set => _chosen.Value = value; }
    public static bool starting { get => _starting.Value; set => _starting.Value = value; }

    /// <summary>Where the chooser was entered from, in the values of <see cref="UIManager.ScreenFrom"/>.</summary>
    public static int LastScreenId { get => _lastScreen.Value; set => _lastScreen.Value = value; }

    /// <summary>A choice was confirmed and not yet discarded.</summary>
    public static bool confirmed { get => _confirmed.Value; set => _confirmed.Value = value; }

    /// <summary>One selectable cell per position of the longer picture list.</summary>
    public List<Toggle> toggles = new();

    public Toggle? femaleToggle, maleToggle;
    public GameObject? cancelButton;
    private RectTransform? _content, _template;

    /// <summary>
    /// Worked out at each read, so a guest's choice and an online player's stay apart and a login
    /// changes which of them shows.
    /// </summary>
    private static string StoreKey => pf_LoginCtrl.onlinePlayerIsLoggedIn ? "OnlineAvatar" : PlayerData.GuestAvatarKey;

    /// <summary>
    /// With nothing stored, an online player gets 100 and a guest 0; both lead to the first female
    /// picture, since numbers below 200 use that list and the remainder by 100 is 0.
    /// </summary>
    private static int Stored(string key) => PlayerData.GetInt(key, key == "OnlineAvatar" ? 100 : 0);

    /// <summary>The picture of a built-in code; a number whose index lies past its list shows the default avatar.</summary>
    public static Sprite IntToSprite(int id)
    {
        // 203 gives the male list and index 3. A negative number keeps a negative remainder, which
        // Pick answers with the default avatar.
        var list = id > 199 ? MaleAvatars : FemaleAvatars;
        return Pick(list, id % 100);
    }

    private static Sprite Pick(List<Sprite> list, int index) => index >= 0 && index < list.Count ? list[index] : DefaultAvatar;

    /// <summary>The picture of the device's own stored choice; 300 and above is the photo the profile shows.</summary>
    public static Sprite PlayerSprite()
    {
        int v = Stored(StoreKey);
        // The remainder by 100 means nothing for a photo, so these numbers must leave before the
        // list lookup.
        if (v >= 300) return pf_playerAccountInfo.MyAvatarImage ?? DefaultAvatar;
        return Pick(v < 200 ? FemaleAvatars : MaleAvatars, v % 100);
    }

    /// <summary>The cell a stored number preselects: its index when it names a picture of the list its range picks, else 0.</summary>
    public static int CellOf(int v)
    {
        // Only 100 to 299 name a built-in picture. 205 gives cell 5 if the male list has at least
        // six pictures; a photo's 300 or an unset 0 gives cell 0.
        if (v < 100 || v > 299) return 0;
        var list = v < 200 ? FemaleAvatars : MaleAvatars;
        return v % 100 < list.Count ? v % 100 : 0;
    }

    /// <summary>
    /// Has to run before OnEnable, which returns at once unless instance is this object. The cells
    /// must already be children of the content, because they are collected here; a missing part is
    /// skipped.
    /// </summary>
    public void Init()
    {
        instance = this;
        _content = gameObject.Find(Paths.Content)?.transform;
        _template = gameObject.Find(Paths.CellTemplate)?.transform;
        femaleToggle = gameObject.Find(Paths.Female)?.GetComponent<Toggle>();
        maleToggle = gameObject.Find(Paths.Male)?.GetComponent<Toggle>();
        cancelButton = gameObject.Find(Paths.Cancel);
        // Only the female toggle is listened to: its new value alone tells which list to show, so
        // a change to male has to reach it as a switch to off.
        femaleToggle?.onValueChanged.AddListener(OnFemaleToggleChange);
        gameObject.Find(Paths.Confirm)?.GetComponent<Button>()?.onClick.AddListener(OnConfirm);
        cancelButton?.GetComponent<Button>()?.onClick.AddListener(OnCancel);
        toggles.Clear();
        // A cell's place in toggles is its picture index, so the order of the content's children
        // decides which picture each one shows and stores.
        if (_content is not null)
            for (int i = 0; i < _content.childCount; i++)
                if (_content.GetChild(i).gameObject.GetComponent<Toggle>() is { } t)
                {
                    toggles.Add(t);
                    t.onValueChanged.AddListener(OnAvatarToggleChanged);
                }
        var bg = gameObject.Find(Paths.Background)?.transform;
        if (bg is null) return;
        if (UIManager.IsIPhoneX) bg.localScale = new Vector3(1.22f, 1f, 0f);
        else if (UIManager.IsIPad) bg.sizeDelta = new Vector2(2050, 1550);
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        var key = StoreKey;
        // int.MinValue stands for "nothing stored", which a fallback of 0 could not tell from a
        // stored 0.
        if (PlayerData.GetInt(key, int.MinValue) == int.MinValue) PlayerData.SetInt(key, 0);
        if (_template is not null) avatarSize = new Vector2(_template.rect.width, _template.rect.height);
        int v = Stored(key);
        female = v < 200;
        // Set without notifying, here and for the cells below: OnFemaleToggleChange would play a
        // click and put the choice back to 0.
        femaleToggle?.SetIsOnWithoutNotify(v < 200);
        maleToggle?.SetIsOnWithoutNotify(v > 199);
        chosenAvatar = CellOf(v);
        for (int i = 0; i < toggles.Count; i++) toggles[i].SetIsOnWithoutNotify(i == chosenAvatar);
        // Must come before the refresh, which returns early while starting is true.
        starting = false;
        AvatarTogglesRefresh();
        cancelButton?.SetActive(LastScreenId == (int)UIManager.ScreenFrom.Profile);
    }

    protected override void OnDisable()
    {
        // Switched off silently, so chosenAvatar survives the closing. Cells may already be
        // destroyed when the whole screen is torn down, hence the check.
        foreach (var t in toggles)
        {
            if (t.IsDestroyed) continue;
            t.SetIsOnWithoutNotify(false);
            t.gameObject.SetActive(false);
        }
    }

    public void AvatarTogglesRefresh()
    {
        if (starting || _content is null) return;
        var list = female ? FemaleAvatars : MaleAvatars;
        int n = list.Count;
        float w = avatarSize.X, h = avatarSize.Y;
        // Each cell takes 1.3 times its width. Five cells of width 100 make a row of 650, with
        // centres from -260 to 260 in steps of 130.
        float row = w * n * 1.3f;
        _content.sizeDelta = new Vector2(row, h * 1.06f);
        float own = (gameObject.Find(Paths.Viewport)?.transform ?? transform).rect.width;
        // A row wider than the viewport is moved right by half the excess so that it opens at its
        // first cell: 650 in a viewport of 400 moves by 125, putting the left edge at -200 when
        // both are centred. A narrower row stays at 0.
        _content.localPosition = new Vector3(MathF.Max((row - own) * 0.5f, 0f), 0f, 0f);
        for (int i = 0; i < toggles.Count; i++)
        {
            var cell = toggles[i];
            if (i < n)
            {
                cell.gameObject.SetActive(true);
                var pictures = cell.gameObject.GetComponentsInChildren<Image>(true);
                // The second Image found in the cell carries the avatar; a cell with fewer than
                // two keeps its look.
                if (pictures.Length > 1) pictures[1].sprite = list[i];
                cell.transform.localPosition = new Vector3((i + 0.5f) * w * 1.3f - row * 0.5f, 0f, 0f);
                cell.interactable = true;
            }
            else
            {
                cell.gameObject.SetActive(false);
                // A hidden cell left on could still be found by OnAvatarToggleChanged and give an
                // index past the shorter list.
                cell.SetIsOnWithoutNotify(false);
            }
        }
    }

    public void OnAvatarToggleChanged(bool val)
    {
        if (!val) return;
        if (!starting) SoundManager.PlayClickSound();
        // The event does not say which cell sent it, so the first one that is on is taken; if none
        // is, the earlier choice stays.
        int on = toggles.FindIndex(t => t.isOn);
        if (on >= 0) chosenAvatar = on;
    }

    public void OnFemaleToggleChange(bool val)
    {
        if (!starting)
        {
            // An index from one list may lie past the end of the other, so a switch starts again
            // at the first picture.
            chosenAvatar = 0;
            SoundManager.PlayClickSound();
        }
        female = val;
        AvatarTogglesRefresh();
    }

    public void OnConfirm()
    {
        // The third male cell has index 2 and gives 202. The readers undo this with a remainder by
        // 100, so a list can hold at most 100 pictures.
        int code = chosenAvatar + (female ? 100 : 200);
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn)
        {
            PlayerData.iOnlineAvatar = code;
            pf_playerAccountInfo.customImage = false;
            PlayerData.AvatarString = "";
            confirmed = true;
            pf_playerAccountInfo.onDraftAvatarChanged = true;
            // PlayerSprite reads the stored number, so the new code has to be written before this
            // draft picture is taken.
            pf_playerAccountInfo.MyNewAvatarImage = PlayerSprite();
        }
        else PlayerData.SetInt(PlayerData.GuestAvatarKey, code);
        // LastScreenId is tested before it is overwritten below; whoever opens the chooser from
        // the profile must set it again each time, or neither the fade nor the cancel button
        // appears.
        if (LastScreenId == (int)UIManager.ScreenFrom.Profile) ScreenFade.Fade(gameObject, pf_playerAccountInfo.instance?.gameObject);
        pf_playerAccountInfo.showPopUp(true);
        LastScreenId = (int)UIManager.ScreenFrom.Avatar;
    }

    public void OnCancel()
    {
        if (LastScreenId == (int)UIManager.ScreenFrom.Profile)
        {
            ScreenFade.Fade(gameObject, pf_playerAccountInfo.instance?.gameObject);
            // Puts the draft picture back to the current avatar, dropping one left by an earlier
            // confirmation.
            pf_playerAccountInfo.MyNewAvatarImage = pf_playerAccountInfo.MyAvatarImage;
            confirmed = false;
        }
        pf_playerAccountInfo.showPopUp(true);
        LastScreenId = (int)UIManager.ScreenFrom.Avatar;
    }

    /// <summary>Builds the cells from the template, one per position of the longer list (an authoring step of the layout).</summary>
    public static void NewAvatarToggles(GameObject content, GameObject template, List<Toggle> into)
    {
        // Sized for the longer list so that one set of cells serves both; the refresh hides the
        // surplus for the shorter.
        int n = Math.Max(FemaleAvatars.Count, MaleAvatars.Count);
        for (int i = 0; i < n; i++)
        {
            var cell = i < content.childCount - 1 ? content.transform.GetChild(i).gameObject : GameObject.Instantiate(template, content);
            cell.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.SetActive(true);
            cell.transform.localScale = Vector3.One;
            var t = cell.GetComponent<Toggle>()!;
            if (i < into.Count) into[i] = t;
            else into.Add(t);
        }
    }
}
