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
        string Name(int k) => avatars?.avatarNames.ElementAtOrDefault(k)?.text ?? "";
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
        var names = numPlayers == 4 ? new[] { Name(0), Name(2), Name(1), Name(3) } : new[] { Name(0), Name(2) };
        BigScoreCanvas_SP.displayName = string.Join(",", names);
    }

    /// <summary>Hides and shows the avatars in play over a frame, then starts the table tick.</summary>
    private IEnumerator AvatarReset()
    {
        var avatars = GetComponent<GameAvatars_SP>();
        var shown = currentNumberOfPlayers == 2 ? new[] { 0, 2 } : new[] { 0, 1, 2, 3 };
        foreach (int p in shown) avatars?.avatars.ElementAtOrDefault(p)?.gameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        foreach (int p in shown) avatars?.avatars.ElementAtOrDefault(p)?.gameObject.SetActive(true);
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
            bool sound = target is Image { sprite: { } s } && ClickSprites.Contains(s.name) || target is Text;
            if (!sound) continue;
            buttons[i].onClick.RemoveListener(SoundManager.PlayClickSound);
            buttons[i].onClick.AddListener(SoundManager.PlayClickSound);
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
