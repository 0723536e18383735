using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnoce.Managers;

namespace Varnoce;

/// <summary>
/// The table's typing panel: the typing keyboard under a row of emoji buttons, the player's five
/// most-used emojis moved to the row's front behind a highlight. A tap appends the emoji's code to
/// the typed text and counts one use, kept on the device; confirming hands the text to the table.
/// </summary>
public partial class KeyboardEmojis : Behaviour
{
    public const string ContentPath = "Background/FirstHolder/ScrollHolder/Viewport/Content";
    public const string ScrollPath = "Background/FirstHolder/ScrollHolder";
    public const string FavBGPath = "Background/FavBG";
    public const string ClosePath = "CloseKeyBoard";
    public const string FieldPath = "Background/KeyboardInput";
    public const string SendPath = "Background/Send";
    public const int MaxFavourites = 5;

    private static readonly AppLocal<KeyboardEmojis?> _instance = new();
    private static readonly AppLocal<DeviceKeyboard?> _keyb = new();
    private static readonly AppLocal<Action<string>?> _onDone = new();
    private static readonly AppLocal<List<KeyValuePair<string, string>>> _fav = new(() => new());

    public static KeyboardEmojis? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The typing keyboard while it is open, otherwise none.</summary>
    public static DeviceKeyboard? T_KeyB { get => _keyb.Value; private set => _keyb.Value = value; }

    /// <summary>What receives the confirmed text.</summary>
    public static Action<string>? onDone { get => _onDone.Value; private set => _onDone.Value = value; }

    /// <summary>Emoji number to its use count (decimal text), in the order first used.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> eFav => _fav.Value;

    /// <summary>The row's fixed order of the 71 emojis 0 to 70.</summary>
    public static readonly IReadOnlyList<int> SortbyID = BuildSortOrder();

    public RectTransform? MainRect;

    private static IReadOnlyList<int> BuildSortOrder()
    {
        var order = new List<int> { 66, 65, 67, 68, 69, 70 };
        void Range(int from, int to) { for (int n = from; n <= to; n++) order.Add(n); }
        Range(0, 8); order.AddRange([53, 55]); Range(9, 17); order.Add(63); Range(18, 26);
        order.AddRange([30, 27, 28, 29, 54]); Range(31, 36); order.AddRange([58, 64, 37, 38, 56, 39, 40, 57]);
        Range(41, 45); order.AddRange([47, 46]); Range(48, 52); order.AddRange([59, 60, 61, 62]);
        return order;
    }

    private GameObject? Content => gameObject.Find(ContentPath);
    private GameObject? FavBG => gameObject.Find(FavBGPath);
    private InputField? Field => gameObject.Find(FieldPath)?.GetComponent<InputField>();

    public void Init()
    {
        Instance = this;
        MainRect = transform;
        var sprites = App.Current.Resources.LoadAll<Sprite>(GameArt.EmojiSheetPath);
        var sleepy = App.Current.Resources.Load<Sprite>(GameArt.SleepyThumbPath);
        if (Content is { } content)
        {
            int k = 0;
            foreach (var button in content.Children.ToList())
            {
                if (!int.TryParse(button.name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n >= sprites.Length) continue;
                if (button.GetComponent<Image>() is { } image) image.sprite = n == 19 && sleepy is not null ? sleepy : sprites[n];
                if (EmojisManager.xmasEmojis.Contains(n)) button.SetActive(false);
                // The row's grid places the buttons; the offset matters only without one.
                button.transform.anchoredPosition = new Vector2(100 * k, button.transform.anchoredPosition.Y);
                k++;
                string id = button.name, code = EmojisManager.SpriteText(id);
                button.GetComponent<Button>()?.onClick.AddListener(() => OnEmoji(id, code));
            }
        }
        _fav.Value = ReadFavourites(PlayerData.Favorite_cEmojis);
        gameObject.Find(ClosePath)?.GetComponent<Button>()?.onClick.AddListener(() => ShowCustom(false, null));
        gameObject.Find(SendPath)?.GetComponent<Button>()?.onClick.AddListener(() => T_KeyB?.Confirm());
        if (gameObject.Find(ScrollPath)?.GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.onBeginDrag.AddListener(_ => BeginOnDrag());
            scroll.onValueChanged.AddListener(_ => OnDrag());
        }
        FavBG?.SetActive(false);
    }

    private void OnEmoji(string id, string code)
    {
        if (T_KeyB is not { } keyboard) return;
        keyboard.text += code;
        // The tap took the focus from the field: typing and Enter go on where they were.
        keyboard.Refocus();
        SaveEmojiAsFav(id);
    }

    /// <summary>Shows the panel with the keyboard open, keeping what receives the confirmed text; or hides both.</summary>
    public static void ShowCustom(bool IsShow, Action<string>? in_onDone)
    {
        if (Instance is not { IsDestroyed: false } panel) return;
        if (IsShow)
        {
            panel.gameObject.SetActive(true);
            panel.DoSortWithFavs();
            T_KeyB?.Close();
            T_KeyB = panel.Field is { } field ? DeviceKeyboard.Open(field, "") : null;
            onDone = in_onDone;
            return;
        }
        panel.gameObject.SetActive(false);
        T_KeyB?.Close();
        T_KeyB = null;
        if (PlayerData.Favorite_cEmojis.Length > 0) panel.ResetOrder();
    }

    /// <summary>Counts one use of an emoji and stores the counts.</summary>
    public static void SaveEmojiAsFav(string emojiId)
    {
        var fav = _fav.Value;
        int at = fav.FindIndex(p => p.Key == emojiId);
        if (at < 0) fav.Add(new(emojiId, "1"));
        else
        {
            long count = long.Parse(fav[at].Value, NumberStyles.None, CultureInfo.InvariantCulture);
            // A count that cannot grow stays where it is rather than wrap round.
            fav[at] = new(emojiId, (count == long.MaxValue ? count : count + 1).ToString(CultureInfo.InvariantCulture));
        }
        PlayerData.Favorite_cEmojis = WriteFavourites(fav);
    }

    /// <summary>Moves the five most-used emojis to the row's front and sizes the highlight behind them.</summary>
    public void DoSortWithFavs()
    {
        if (gameObject.Find(ScrollPath)?.GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.StopMovement();
            scroll.horizontalNormalizedPosition = 0;
        }
        string stored = PlayerData.Favorite_cEmojis;
        if (stored.Length == 0 || Content is not { } content) return;
        var pairs = ReadFavourites(stored);
        if (pairs.Count == 0) return;
        FavBG?.SetActive(true);
        int moved = 0;
        // A stable sort: equal counts keep the order first used.
        foreach (var (id, _) in pairs.OrderByDescending(p => long.Parse(p.Value, NumberStyles.None, CultureInfo.InvariantCulture)))
        {
            if (moved == MaxFavourites) break;
            if (content.Find(id) is not { } button) continue;
            button.SetSiblingIndex(moved);
            moved++;
        }
        if (FavBG is { } bg && moved > 0)
        {
            bool pad = UIManager.IsIPad;
            float width = moved == 1 ? (pad ? 120 : 158) : (pad ? 130 : 183) * moved;
            bg.transform.sizeDelta = new Vector2(width, pad ? 105 : 140);
        }
        else FavBG?.SetActive(false);
    }

    /// <summary>Every button back at its place in the fixed order.</summary>
    private void ResetOrder()
    {
        if (Content is not { } content) return;
        for (int i = 0; i < SortbyID.Count; i++)
            content.Find(SortbyID[i].ToString(CultureInfo.InvariantCulture))?.SetSiblingIndex(i);
    }

    public void BeginOnDrag()
    {
        if (PlayerData.Favorite_cEmojis.Length > 0) FavBG?.SetActive(false);
    }

    /// <summary>The highlight shows only while the row is at its start, where the favourites are.</summary>
    public void OnDrag()
    {
        if (PlayerData.Favorite_cEmojis.Length == 0 || ReadFavourites(PlayerData.Favorite_cEmojis).Count == 0) return;
        if (gameObject.Find(ScrollPath)?.GetComponent<ScrollRect>() is not { } scroll) return;
        FavBG?.SetActive(scroll.horizontalNormalizedPosition <= 0.0001f);
    }

    protected override void Update()
    {
        if (T_KeyB is not { } keyboard) return;
        switch (keyboard.status)
        {
            case KeyboardStatus.Done:
                if (onDone is { } done && !EmojisManager.ConsistsOfWhiteSpace(keyboard.text)) done(keyboard.text);
                ShowCustom(false, null);
                break;
            case KeyboardStatus.Canceled:
                ShowCustom(false, null);
                break;
        }
    }

    /// <summary>
    /// The stored counts, in their stored order. Only this panel writes them; a value that is not
    /// an object of emoji numbers to decimal counts reads as none, and the next use writes anew.
    /// </summary>
    public static List<KeyValuePair<string, string>> ReadFavourites(string stored)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(stored)) return pairs;
        try
        {
            if (JToken.Parse(stored) is not JObject obj) return new();
            foreach (var member in obj.Properties())
            {
                if (member.Value is not JValue { Type: JTokenType.String } value || !IsDecimal(member.Name) || !IsDecimal((string)value!)
                    || !long.TryParse((string)value!, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    return new();
                pairs.Add(new(member.Name, (string)value!));
            }
        }
        catch (JsonException)
        {
            return new();
        }
        return pairs;
    }

    private static bool IsDecimal(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    /// <summary>The counts as one JSON object of string values, in the order first used.</summary>
    public static string WriteFavourites(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var obj = new JObject();
        foreach (var (id, count) in pairs) obj[id] = count;
        return obj.ToString(Formatting.None);
    }
}
