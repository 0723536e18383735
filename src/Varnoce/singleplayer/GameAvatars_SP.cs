/*
 * Fills and shows the offline table's avatar slots, in which index 0 is the user. OnEnable
 * publishes the component as instance, and Start collects the name labels and wires the avatar
 * buttons. LoadAvatars then sets names and pictures and decides from the table's player count
 * which slots are visible. It may run before Start, because it collects the labels itself when
 * either list is short.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The seats' avatar pictures and names at the offline table, filled at every new game and round.</summary>
public partial class GameAvatars_SP : Behaviour
{
    private static readonly AppLocal<GameAvatars_SP?> _instance = new();

    public static GameAvatars_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    public List<Text> avatarNames = new();
    public List<Text> avatarNames_Displayed = new();
    public Image?[] avatarImages = new Image?[4];
    public Image? AvatarFrames;
    public Image?[] avatarBagdes = new Image?[4];
    public RectTransform?[] avatars = new RectTransform?[4];
    public static readonly Color defaultBG = new(206 / 255f, 157 / 255f, 0, 1);

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        BuildLabelLists();
        for (int p = 0; p < 4; p++)
        {
            // The click handler captures this copy. The loop variable is shared by all iterations,
            // so capturing p would make every avatar report 4.
            int seat = p;
            var area = avatars[p]?.gameObject;
            // On the iPhone ratio a sibling object named "Button" takes the tap if there is one;
            // otherwise the avatar area itself does.
            var button = (UIManager.isIphoneRatio ? area?.parent?.Find("Button") : null) ?? area;
            button?.GetComponent<Button>()?.onClick.AddListener(() => Game_SP.instance?.OnAvatarClick(seat));
        }
    }

    /// <summary>
    /// Starts both lists afresh, so a second call adds no duplicates. A label that is not found is
    /// skipped, so an index equals a seat only when all four labels exist.
    /// </summary>
    private void BuildLabelLists()
    {
        avatarNames = new List<Text>();
        avatarNames_Displayed = new List<Text>();
        for (int p = 0; p < 4; p++)
        {
            if (Helper.FindInChildren(gameObject, $"PName{p}_NotDisplayed")?.GetComponent<Text>() is { } plain) avatarNames.Add(plain);
            if (Helper.FindInChildren(gameObject, $"PlayerName{p}")?.GetComponent<Text>() is { } shown) avatarNames_Displayed.Add(shown);
        }
    }

    /// <summary>Names and pictures of the seats in play; the seats not in play are hidden.</summary>
    public void LoadAvatars(bool multiplayer, bool loggedIn)
    {
        if (avatarNames.Count < 4 || avatarNames_Displayed.Count < 4) BuildLabelLists();
        var res = App.Resources;
        var cpu = res.LoadAll<Sprite>(GameArt.CpuAvatarPath).FirstOrDefault();
        var guest = res.LoadAll<Sprite>(GameArt.GuestAvatarPath).FirstOrDefault();
        SetName(0, pf_playerAccountMngr.myNickname);
        TableScreen.ResetAvatarSlot(avatarImages[0], guest, avatarBagdes[0]?.gameObject);
        if (AvatarFrames is not null && Mngr_GameUI_SP.instance?.avatarframses.ElementAtOrDefault(0) is { } frame) AvatarFrames.sprite = frame;
        if (loggedIn && UIManager.IsIPad && avatarNames_Displayed.Count > 0)
        {
            if (avatarNames_Displayed[0].transform.parent?.gameObject.GetComponent<Image>() is { } behind) behind.color = defaultBG;
            avatarNames_Displayed[0].color = Color.white;
        }
        int players = Game_SP.instance?.currentNumberOfPlayers ?? 4;
        var keys = new[] { "", "txtWest", "txtNorth", "txtEast" };
        for (int p = 1; p < 4; p++)
        {
            // With two players only slot 2, the "txtNorth" one, is shown besides the user's; slots
            // 1 and 3 get a black picture, an empty name and are hidden.
            bool inPlay = players == 4 || p == 2;
            TableScreen.ResetAvatarSlot(avatarImages[p], cpu, avatarBagdes[p]?.gameObject);
            if (!inPlay && avatarImages[p] is { } img) img.color = Color.black;
            SetName(p, inPlay ? LocalizationService.sGetTextByKey(keys[p]) : "");
            if (inPlay) Show(p); else Hide(p);
        }
        Show(0);
    }

    private void SetName(int seat, string name)
    {
        if (seat < avatarNames.Count) avatarNames[seat].text = name;
        if (seat < avatarNames_Displayed.Count) avatarNames_Displayed[seat].text = name;
    }

    public void Show(int which) => SetShown(which, true);

    public void Hide(int which) => SetShown(which, false);

    /// <summary>
    /// Switches off the label's parent and the picture's grandparent, so what surrounds them in the
    /// slot goes too.
    /// </summary>
    private void SetShown(int which, bool on)
    {
        if (which < avatarNames.Count) avatarNames[which].transform.parent?.gameObject.SetActive(on);
        avatarImages[which]?.gameObject.parent?.parent?.SetActive(on);
    }
}
