using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>Small builders for the screens' widgets: images, localized labels and buttons.</summary>
internal static class Look
{
    public static readonly Color Navy = new(0.09f, 0.15f, 0.29f, 1f);
    public static readonly Color DeepNavy = new(0.05f, 0.09f, 0.19f, 1f);
    public static readonly Color Panel = new(0.97f, 0.96f, 0.93f, 1f);
    public static readonly Color Gold = new(1f, 0.765f, 0f, 1f);
    public static readonly Color Ink = new(0.13f, 0.16f, 0.24f, 1f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    private static readonly Dictionary<string, Color> Fallback = new()
    {
        ["w-new-button"] = new Color(0.96f, 0.56f, 0.11f, 1f),
        ["dblue_button"] = new Color(0.18f, 0.37f, 0.66f, 1f),
        ["w_btn_1"] = new Color(0.97f, 0.97f, 0.97f, 1f),
        ["UISprite"] = new Color(1f, 1f, 1f, 1f),
    };

    /// <summary>A sprite of the game's art by name, or null while the art is not registered.</summary>
    public static Sprite? Art(string name)
        => App.Current.Resources.Load<Sprite>("Sprites/UI/" + name) ?? App.Current.Resources.Load<Sprite>(name);

    private static readonly AppLocal<Sprite?> _glow = new();

    /// <summary>A soft round glow, white fading to clear, for the intro's shine.</summary>
    public static Sprite Glow()
    {
        if (_glow.Value is { } made) return made;
        const int n = 128;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1 - d) * (1 - d);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        var sprite = new Sprite(new Texture2D(n, n, px), new Engine.Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f, "shine");
        _glow.Value = sprite;
        return sprite;
    }

    /// <summary>
    /// A modal panel with a shade of its own: drawn, and hit by taps, over the app frame's parts that
    /// stay on every screen (the side menu's buttons, the guide's button, the status bar), so its
    /// shade dims them as the message popup's does. What opens over such a panel gets the same,
    /// later in the tree, and comes above it.
    /// </summary>
    public static GameObject OverTheFrame(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        return go;
    }

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var t = go.transform;
        t.anchorMin = anchor;
        t.anchorMax = anchor;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = position;
        t.sizeDelta = size;
        return t;
    }

    public static Image Image(GameObject parent, string name, string? sprite, Color color)
    {
        var go = parent.Find(name) ?? new GameObject(name, parent);
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        img.sprite = sprite is null ? null : Art(sprite);
        // Without its sprite a control still reads by its colour.
        img.color = img.sprite is null && sprite is not null && Fallback.TryGetValue(sprite, out var c) ? c * color : color;
        if (img.sprite is { border: var b } && b != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    public static Image Fill(GameObject parent, string name, string? sprite, Color color)
    {
        var img = Image(parent, name, sprite, color);
        img.transform.Stretch();
        return img;
    }

    /// <summary>A label that shows a text key in the current language.</summary>
    public static Text Label(GameObject parent, string name, string key, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = parent.Find(name) ?? new GameObject(name, parent);
        var text = go.GetComponent<Text>() ?? go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = align;
        text.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.enableWordWrapping = true;
        text.raycastTarget = false;
        var loc = go.AddComponent<UILocalization>();
        loc.Key = key;
        // Shown at once as well, so a screen looks right before its first frame.
        text.text = UILocalization.ParceText(LocalizationService.sGetTextByKey(key));
        return text;
    }

    /// <summary>A plain label with a fixed text (names, numbers, the logo).</summary>
    public static Text Plain(GameObject parent, string name, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = parent.Find(name) ?? new GameObject(name, parent);
        var text = go.GetComponent<Text>() ?? go.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.color = color;
        text.alignment = align;
        text.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.enableWordWrapping = false;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A button on a named sprite, with an optional localized caption inside it.</summary>
    public static Button Button(GameObject parent, string name, string sprite, Color tint, string? captionKey = null, float captionSize = 40, Color? captionColor = null)
    {
        var img = Image(parent, name, sprite, tint);
        var button = img.gameObject.GetComponent<Button>() ?? img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (captionKey is not null)
        {
            var caption = Label(img.gameObject, "Text", captionKey, captionSize, captionColor ?? Color.white, bold: true);
            caption.transform.Stretch(16, 8, 16, 8);
        }
        return button;
    }

    /// <summary>A button whose own object is its label, the way text links are made.</summary>
    public static Button TextButton(GameObject parent, string name, string key, float size, Color color)
    {
        var label = Label(parent, name, key, size, color, bold: true);
        label.raycastTarget = true;
        var button = label.gameObject.AddComponent<Button>();
        button.targetGraphic = label;
        return button;
    }
}
