using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Varnoce;

/// <summary>
/// Stateless functions every area calls: the nickname, club-name and Arabic-text rules, emoji
/// removal, the password digest, Base64 images, avatar numbers and cache names from image URLs,
/// unix time, files under the data folder, small scene effects and collection comparisons.
/// </summary>
public static partial class Helper
{
    // ---- character classes and word lists ----

    /// <summary>One character of the Arabic class.</summary>
    public const string _regex_arabicCharater =
        @"(\u061B|\u061F|[\u0621-\u063A]|[\u0640-\u0652]|[\u0660-\u0669]|\u067E|\u0686|\u0698|\u06AF|\u06CC|[\u06F4-\u06F6]|[\uFB57-\uFB59]|[\uFB7B-\uFB7D]|\uFB8B|[\uFB8F-\uFB91]|[\uFB93-\uFB95]|\uFBFD|\uFDF2|[\uFE81-\uFEFC])";

    /// <summary>A whole text of Arabic-class characters, ASCII digits and spaces.</summary>
    public const string _regex_arabicString = "^(" + _regex_arabicCharater + "|[0-9]| )+$";

    private static readonly Regex ArabicCharacter = new(_regex_arabicCharater);
    private static readonly Regex ArabicString = new(_regex_arabicString);

    private static readonly char[] UnsafeCharacters =
        { '"', '<', '>', '#', '%', '{', '}', '|', '^', '~', '[', ']', '`', '\\', '/', '&', ':', ';', '?', '=' };

    private static readonly string[] ReservedWords = { "admin", "test", "tester", "system", "tablelist", "<color=" };

    // \z, not $: "$" would let a trailing line feed through and the rule is letters and digits only.
    private static readonly Regex OnlyLettersAndNumbers = new(@"^[a-zA-Z0-9]+\z");

    /// <summary>The bad-word filter the name rules ask; the chat uses the same one.</summary>
    public static BadWordFilter BadWords => BadWordFilter.Default;

    // ---- validation ----

    public static bool hasOneArabicCharacter(string? text)
        => !string.IsNullOrEmpty(text) && ArabicCharacter.IsMatch(text);

    /// <summary>Whether the text holds a letter-like character outside the Arabic class (numbers, punctuation, symbols and the like don't count).</summary>
    public static bool hasNonArabicCharacters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || ArabicString.IsMatch(text)) return false;
        foreach (var c in text)
        {
            if (ArabicCharacter.IsMatch(c.ToString())) continue;
            if (char.IsNumber(c) || char.IsPunctuation(c) || char.IsSeparator(c) || char.IsDigit(c)
                || char.IsControl(c) || char.IsSurrogate(c) || char.IsSymbol(c) || char.IsWhiteSpace(c))
                continue;
            return true;
        }
        return false;
    }

    /// <summary>More than 3 non-blank characters; a nickname (not a club name) may hold no space.</summary>
    public static bool ValidNickname(string? nickname, bool IsClubName)
    {
        if (string.IsNullOrEmpty(nickname)) return false;
        if (!IsClubName && nickname.Contains(' ')) return false;
        int nonBlank = 0;
        foreach (var c in nickname) if (!char.IsWhiteSpace(c)) nonBlank++;
        return nonBlank > 3;
    }

    public static bool HasUnsafeCharacter(string? text)
        => !string.IsNullOrEmpty(text) && text.IndexOfAny(UnsafeCharacters) >= 0;

    /// <summary>Whether the text, spaces removed and lower-cased the same in every culture, holds a reserved word.</summary>
    public static bool IsNicknameNotAllowed(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var squeezed = text.Replace(" ", "").ToLowerInvariant();
        foreach (var word in ReservedWords)
            if (squeezed.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    public static bool HasOnlyLettersAndNumbers(string? text)
        => !string.IsNullOrEmpty(text) && OnlyLettersAndNumbers.IsMatch(text);

    public static bool HasALetter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text) if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>Three identical UTF-16 units in a row, case-sensitive.</summary>
    public static bool Has3SameAdjacentCharacters(string? text)
    {
        if (text is null || text.Length < 3) return false;
        for (int i = 0; i + 2 < text.Length; i++)
        {
            int same = 0;
            for (int k = 1; k <= 2 && text[i + k] == text[i]; k++) same++;
            if (same == 2) return true;
        }
        return false;
    }

    /// <summary>4 to 8 ASCII letters and digits with a letter, no three equal in a row, no reserved or listed word.</summary>
    public static bool IsValidNickname(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (BadWords.ContainsBadWord(text)) return false;
        if (hasOneArabicCharacter(text)) return false;
        if (TestEmail.IsEmail(text)) return false;
        if (IsNicknameNotAllowed(text)) return false;
        if (!ValidNickname(text, false)) return false;
        if (HasUnsafeCharacter(text)) return false;
        if (!HasOnlyLettersAndNumbers(text)) return false;
        if (Has3SameAdjacentCharacters(text)) return false;
        if (!HasALetter(text)) return false;
        return text.Length >= 4 && text.Length <= 8;
    }

    /// <summary>Spaces and non-ASCII letters are allowed; reserved, listed, Arabic and unsafe texts are not.</summary>
    public static bool IsValidClubName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (BadWords.ContainsBadWord(text)) return false;
        if (hasOneArabicCharacter(text)) return false;
        if (TestEmail.IsEmail(text)) return false;
        if (IsNicknameNotAllowed(text)) return false;
        if (!ValidNickname(text, true)) return false;
        return !HasUnsafeCharacter(text);
    }

    // ---- text ----

    // Pictographs of the emoji set inside the Basic Multilingual Plane.
    private const string BmpPictographs =
        @"[\u00A9\u00AE\u203C\u2049\u2122\u2139\u2194-\u2199\u21A9\u21AA\u231A\u231B\u2328\u2388\u23CF\u23E9-\u23F3\u23F8-\u23FA\u24C2\u25AA\u25AB\u25B6\u25C0\u25FB-\u25FE\u2600-\u2605\u2607-\u2612\u2614-\u2685\u2690-\u2705\u2708-\u2712\u2714\u2716\u271D\u2721\u2728\u2733\u2734\u2744\u2747\u274C\u274E\u2753-\u2755\u2757\u2763-\u2767\u2795-\u2797\u27A1\u27B0\u27BF\u2934\u2935\u2B05-\u2B07\u2B1B\u2B1C\u2B50\u2B55\u3030\u303D\u3297\u3299]";

    // U+1F000 to U+1FAFF: pictographs, regional indicators and skin tones outside the BMP.
    private const string AstralPictographs = @"(?:\uD83C[\uDC00-\uDFFF]|\uD83D[\uDC00-\uDFFF]|\uD83E[\uDC00-\uDEFF])";

    private const string Pictograph = "(?:" + AstralPictographs + "|" + BmpPictographs + @")\uFE0F?(?:\uD83C[\uDFFB-\uDFFF])?\uFE0F?";

    private const string EmojiPattern =
        @"[#*0-9]\uFE0F?\u20E3|" + Pictograph + @"(?:\uDB40[\uDC20-\uDC7F])*(?:\u200D" + Pictograph + ")*";

    private static readonly Regex Emoji = new(EmojiPattern);

    /// <summary>Removes emoji (with their modifiers and joined sequences), then every surrogate unit left.</summary>
    public static string RemoveEmojis(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var withoutEmoji = Emoji.Replace(text, "");
        var sb = new StringBuilder(withoutEmoji.Length);
        foreach (var c in withoutEmoji)
            if (!char.IsSurrogate(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hex digits; the back end's password form.</summary>
    public static string Md5Sum(string strToEncrypt)
    {
        ArgumentNullException.ThrowIfNull(strToEncrypt);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));
    }

    /// <summary>Repairs a text whose UTF-8 bytes were read one byte per character.</summary>
    public static string DecodeFromUtf8(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++) bytes[i] = (byte)(text[i] & 0xFF);
        return Encoding.UTF8.GetString(bytes);
    }

    // ---- images ----

    public static string ConvertImgToString(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>
    /// The player's avatar from Base64 text (the stored avatar when the text is empty), or the
    /// built-in default avatar when there is none. Text that is not Base64 or not an image fails to the caller.
    /// </summary>
    public static Sprite LoadImgFromPrefs(string? strImg)
    {
        if (string.IsNullOrEmpty(strImg)) strImg = PlayerData.AvatarString;
        if (string.IsNullOrEmpty(strImg)) return AvatarScreen.DefaultAvatar;
        return SpriteFromBase64(strImg);
    }

    /// <summary>The same for the club icon: the stored custom icon, else the clubs screen's first icon.</summary>
    public static Sprite LoadClubImageFromPrefs(string? strImg)
    {
        if (string.IsNullOrEmpty(strImg)) strImg = PlayerData.CbIconStr;
        if (string.IsNullOrEmpty(strImg)) return Clubs.DefaultClubIcon;
        return SpriteFromBase64(strImg);
    }

    private static Sprite SpriteFromBase64(string text)
    {
        var bytes = Convert.FromBase64String(text);
        var texture = ImageCodec.Decode(bytes) ?? throw new FormatException("The image text holds no PNG or JPEG image.");
        return Sprite.Create(texture);
    }

    /// <summary>A readable copy of a texture.</summary>
    public static Texture2D DuplicateTexture(Texture2D source) => source.ReadableCopy();

    // ---- avatars, URLs and cache names ----

    private static string DefaultAvatarPrefix => CONSTS.serverLink2 + CONSTS.default_avatar_path;

    /// <summary>The sprite of a built-in avatar URL; the default avatar for anything else.</summary>
    public static Sprite GetDefaultAvatarIdx(string? url)
    {
        try
        {
            if (url!.Contains(CONSTS.default_avatar_path + "0", StringComparison.Ordinal)) return AvatarScreen.DefaultAvatar;
            int n = GetDefaultAvatarInt(url);
            if (n >= 200 && n <= 205) return AvatarScreen.MaleAvatars[n - 200];
            if (n >= 100 && n <= 104) return AvatarScreen.FemaleAvatars[n - 100];
            return AvatarScreen.DefaultAvatar;
        }
        catch (Exception ex)
        {
            Debug.LogError("Helper Error msg: " + url + " --> " + ex.Message);
            Debug.LogError("Helper Error st: " + url + " --> " + ex.StackTrace);
            return AvatarScreen.DefaultAvatar;
        }
    }

    /// <summary>The avatar code of a built-in avatar URL; 0 for an empty one. A text that is no number fails to the caller.</summary>
    public static int GetDefaultAvatarInt(string? url)
    {
        if (string.IsNullOrEmpty(url)) return 0;
        var rest = url.Replace(DefaultAvatarPrefix, "", StringComparison.Ordinal);
        if (rest.Length == 0) return 0;
        return int.Parse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The image cache's file name of an image URL: its last path part and ".jpg". Only the last
    /// parts count, so another host or path prefix names the same file. An image of another kind
    /// than the uploaded one ("getImage") keeps its kind in the name, so "players/getDefault/100"
    /// and "players/getImage/100" differ. The name is made of safe characters only.
    /// </summary>
    public static string URLToPlayerId(string? url) => ImageFileName(url ?? "") + ".jpg";

    public static string URLToClubId(string? url) => URLToPlayerId(url);

    private static string LastPathPart(string text) => text[(text.LastIndexOf('/') + 1)..];

    private static string ImageFileName(string url)
    {
        string id = SafeFileName(LastPathPart(url));
        int slash = url.LastIndexOf('/');
        string kind = slash < 0 ? "" : LastPathPart(url[..slash]);
        if (kind is "" or "getImage" or "players" or "clubs") return id;
        // "~" is always escaped by SafeFileName, so an id cannot forge a kind.
        return SafeFileName(kind) + "~" + id;
    }

    /// <summary>
    /// A file name that stays in its folder: letters, digits, '.', '-' and '_' stay; every other
    /// character becomes "%XX" per UTF-8 byte, so different names stay different. A name of dots
    /// only is escaped whole.
    /// </summary>
    internal static string SafeFileName(string name)
    {
        bool onlyDots = name.Length > 0 && name.All(static c => c == '.');
        var sb = new StringBuilder(name.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.IsAscii && !onlyDots && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '.' or '-' or '_'))
            {
                sb.Append((char)rune.Value);
                continue;
            }
            int n = rune.EncodeToUtf8(bytes);
            for (int k = 0; k < n; k++) sb.Append('%').Append(bytes[k].ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static bool IsAcceptableApiCall(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // ---- time ----

    public static long UnixTimeNow() => CONSTS._L_UTCTime_Ss;

    /// <summary>"yyyy-MM-dd HH:mm:ss" read as the device's local time, in unix seconds; 0 when it does not parse.</summary>
    public static long StringDateTimeToUnixTime(string? text)
    {
        try
        {
            var local = DateTime.ParseExact(text!, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None);
            var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LocalZone);
            return (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    // The device's zone is the app clock's, so a test can pin it without touching the process.
    internal static TimeZoneInfo LocalZone => App.Current.Clock is VirtualClock v ? v.Zone : TimeZoneInfo.Local;

    // ---- collections ----

    /// <summary>Same keys and, per key, the same text form of the values. A missing value on either side counts as equal.</summary>
    public static bool AllKeysAndValuesAreEqual(Hashtable? a, Hashtable? b)
    {
        if (a is null || b is null) return ReferenceEquals(a, b);
        if (a.Count != b.Count) return false;
        foreach (DictionaryEntry entry in a)
        {
            if (!b.ContainsKey(entry.Key)) return false;
            var left = entry.Value;
            var right = b[entry.Key];
            if (left is null || right is null) continue;
            if (Convert.ToString(left, CultureInfo.InvariantCulture) != Convert.ToString(right, CultureInfo.InvariantCulture)) return false;
        }
        return true;
    }

    public static void AddDistinctPP(List<PlayerManager.DBPlayerProfile> list, PlayerManager.DBPlayerProfile profile)
    {
        foreach (var p in list)
            if (string.Equals(p.PlayerId, profile.PlayerId, StringComparison.Ordinal)) return;
        list.Add(profile);
    }

    // ---- scene and display ----

    /// <summary>The first object with the name, depth-first, the given object first, inactive ones included.</summary>
    public static GameObject? FindInChildren(GameObject? go, string name) => go?.FindDeep(name);

    /// <summary>| |a| - |b| |.</summary>
    public static float Difference(float a, float b) => Math.Abs(Math.Abs(a) - Math.Abs(b));

    public static float Difference(ref float a, ref float b) => Difference(a, b);

    /// <summary>The colour of an HTML colour text; transparent black when it does not parse.</summary>
    public static Color HexToColor32(string? text) => HtmlColor.TryParse(text, out var c) ? c : new Color(0, 0, 0, 0);

    public static Color StrToColor(string? text) => HexToColor32(text);

    /// <summary>Puts the text on the system clipboard.</summary>
    public static void CopyToClipboard(string? text) => App.Current.Os.Clipboard = text ?? "";
}
