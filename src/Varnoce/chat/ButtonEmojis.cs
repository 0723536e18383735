using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// An emoji strip: one button per emoji of the sheet. Away from the online table (or with the
/// private conversations open) a tap appends the emoji's code to the field the strip writes to,
/// the caret at the end; at the table it sends the emoji as a table line and closes the strip.
/// </summary>
public partial class ButtonEmojis : Behaviour
{
    public const string ContentPath = "Background/FirstHolder/ScrollHolder/Viewport/Content";
    public const float Cell = 72;

    private static readonly AppLocal<ButtonEmojis?> _instance = new();
    private static readonly AppLocal<InputField?> _field = new();

    /// <summary>The strip registered last.</summary>
    public static ButtonEmojis? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The field the strips append to outside a table game.</summary>
    public static InputField? GlobalIField { get => _field.Value; set => _field.Value = value; }

    private bool _filled;

    public void Init()
    {
        Instance = this;
        gameObject.Find("CloseKeyBoard")?.GetComponent<Button>()?.onClick.AddListener(() => ShowE(false));
        if (UIManager.IsIPhoneX || UIManager._IsIPhone) transform.localScale = Vector3.One;
    }

    /// <summary>
    /// Gives every emoji of the sheet its button, once; the seasonal ones stay hidden. Made when the
    /// strip first shows: some 130 buttons per strip at start-up would hold back the start's
    /// wiring of every button's click and load the pictures before the start menu.
    /// </summary>
    public void OnGetScrollableEmojis()
    {
        if (_filled || gameObject.Find(ContentPath) is not { } content) return;
        _filled = true;
        var sprites = App.Current.Resources.LoadAll<Sprite>(GameArt.EmojiSheetPath).ToList();
        var sleepy = App.Current.Resources.Load<Sprite>(GameArt.SleepyThumbPath);
        float width = Math.Max(Cell, content.parent?.transform.rect.width ?? 0);
        int perRow = Math.Max(1, (int)(width / Cell));
        int shown = 0;
        for (int n = 0; n < sprites.Count; n++)
        {
            if (EmojisManager.xmasEmojis.Contains(n)) continue;
            var image = new GameObject(n.ToString(CultureInfo.InvariantCulture), content).AddComponent<Image>();
            image.sprite = n == 19 && sleepy is not null ? sleepy : sprites[n];
            var t = image.transform;
            t.anchorMin = t.anchorMax = new Vector2(0, 1);
            t.pivot = new Vector2(0, 1);
            t.sizeDelta = new Vector2(Cell - 8, Cell - 8);
            t.anchoredPosition = new Vector2(shown % perRow * Cell + 4, -(shown / perRow) * Cell - 4);
            var button = image.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            string code = EmojisManager.SpriteText(image.gameObject.name);
            button.onClick.AddListener(() => OnTap(code));
            shown++;
        }
        content.transform.sizeDelta = new Vector2(content.transform.sizeDelta.X, ((shown + perRow - 1) / perRow) * Cell + 8);
    }

    private void OnTap(string code)
    {
        if (!GameplayManager._IsIn_Multi || PrivateChat.Enabled)
        {
            Append(code);
            return;
        }
        InGameChat.input = Helper.RemoveEmojis(code);
        InGameChat.OnSend();
        ShowE(false);
    }

    /// <summary>Shows or hides the strip, only while its parent shows; shown, it scrolls back to its start.</summary>
    public void ShowE(bool Show)
    {
        if (gameObject.parent is not { activeInHierarchy: true }) return;
        if (Show) OnGetScrollableEmojis();
        gameObject.SetActive(Show);
        if (Show && gameObject.Find("Background/FirstHolder/ScrollHolder")?.GetComponent<ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 1;
    }

    /// <summary>Appends an emoji code to the target field, the caret at the end.</summary>
    public static void Append(string code)
    {
        if (GlobalIField is not { } field) return;
        field.text += code;
        field.caretPosition = field.text.Length;
    }
}
