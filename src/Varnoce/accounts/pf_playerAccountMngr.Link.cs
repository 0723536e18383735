/*
 * Brings the logged-in player's avatar and club badge into pf_playerAccountInfo, whose static
 * members hold what is shown. OnEnable starts myGetAccountInfo, while myAccountRefresh enters
 * through myOnGetAccountInfoSuccess; with an avatar URL, both show the stored picture and then
 * call mySetPlayerAvatar. That method either picks a default avatar or requests the picture, and
 * OnOwnAvatar decodes the answer, shows it and stores it in PlayerData for ShowStoredAvatar.
 * SetMyClubInfo runs apart from this path and reads ClubManager, which must be filled first.
 */
using Engine;
using Managers = Varnoce.Managers;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// The own avatar and the own club's icon and name, loaded once per login when the mode menu shows.
public partial class pf_playerAccountMngr
{
    public enum PlayerAPIMethods { Generic = 0, GetAccountInfo = 1, GetStatistics = 2, UpdateDisplayName = 3, UpdateImageUrl = 4, UpdatePlayerStatistics = 5 }

    public delegate void PlayerCallbackSuccess(PlayerAPIMethods method);

    private static readonly AppLocal<bool> _loaded = new();
    private static readonly AppEvent<PlayerCallbackSuccess> _onSuccess = new();

    /// <summary>The own avatar and account view were loaded for this login.</summary>
    public static bool myAccountLoaded { get => _loaded.Value; set => _loaded.Value = value; }

    public static event PlayerCallbackSuccess OnPlayerCallbackSuccess { add => _onSuccess.Add(value); remove => _onSuccess.Remove(value); }

    /// <summary>The sprite the own avatar shows now.</summary>
    public static Sprite? AvatarImageSprite => pf_playerAccountInfo.MyAvatarImage;

    public static Sprite? MyClubIconSprite => pf_playerAccountInfo.MyClubIcon;

    private static void Show(Sprite sprite) => pf_playerAccountInfo.MyAvatarImage = sprite;

    protected override void OnEnable()
    {
        // The flag keeps a later enable from loading again. If getPlayerAccountInfo throws, the
        // flag is still false and the next enable retries.
        if (!onlinePlayer || myAccountLoaded) return;
        SearchPlayers.GetImages();
        myGetAccountInfo();
    }

    public static void myGetAccountInfo()
    {
        try
        {
            pf_playerAccountInfo.getPlayerAccountInfo();
            var url = myAccountInfo?.AvatarUrl;
            if (string.IsNullOrEmpty(url))
            {
                // Without a URL there is nothing to download, so the load counts as finished at
                // once.
                myAccountLoaded = true;
                pf_playerAccountInfo.avatarLoaded = true;
                Show(AvatarScreen.DefaultAvatar);
                return;
            }
            myAccountLoaded = true;
            ShowStoredAvatar();
            mySetPlayerAvatar(url);
        }
        catch (Exception e) { Debug.LogException("pf_playerAccountMngr.myGetAccountInfo", e); }
    }

    /// <summary>
    /// A stored picture that fails to load is only logged, so the caller still goes on to
    /// mySetPlayerAvatar.
    /// </summary>
    private static void ShowStoredAvatar()
    {
        if (PlayerData.AvatarString.Length == 0) return;
        try { Show(Helper.LoadImgFromPrefs("")); }
        catch (Exception e) { Debug.LogError("pf_playerAccountMngr the stored avatar does not load: " + e.Message); }
    }

    public static void myAccountRefresh() => myOnGetAccountInfoSuccess();

    public static void myOnGetAccountInfoSuccess()
    {
        myAccountInfo = pf_LoginCtrl.LoggedInUserInfo;
        myAccountLoaded = true;
        if (myAccountInfo?.AvatarUrl is { Length: > 0 } url)
        {
            ShowStoredAvatar();
            mySetPlayerAvatar(url);
        }
        // Raised with or without an avatar URL: it tells handlers that the account record is
        // there, not that the picture has arrived.
        _onSuccess.Handlers?.Invoke(PlayerAPIMethods.GetAccountInfo);
    }

    public static void mySetPlayerAvatar(string? avatarUrl)
    {
        try
        {
            // The account's own URL decides between default and custom avatar; the avatarUrl
            // argument then only names which default to show or what to download.
            var own = PlayerManager.GenerateAvatarUrl(PlayerManager.PlayerId, myAccountInfo?.AvatarUrl) ?? "";
            if (own.Contains("players/getDefault/", StringComparison.Ordinal))
            {
                Show(Helper.GetDefaultAvatarIdx(avatarUrl));
                PlayerData.iOnlineAvatar = Helper.GetDefaultAvatarInt(avatarUrl);
                // Emptied so that ShowStoredAvatar does not bring back an earlier custom picture.
                PlayerData.AvatarString = "";
                return;
            }
            if (string.IsNullOrEmpty(avatarUrl)) return;
            Show(AvatarScreen.LoadingAvatar);
            // The lambda keeps the requested URL, which OnOwnAvatar uses as the cache key.
            GetSprite(avatarUrl, r => OnOwnAvatar(avatarUrl, r), true);
        }
        catch (Exception e) { Debug.LogException("pf_playerAccountMngr.mySetPlayerAvatar", e); }
    }

    private static void OnOwnAvatar(string url, HttpCallResult r)
    {
        // Shown before any check, so each early return below leaves the default avatar instead of
        // the loading picture.
        Show(AvatarScreen.DefaultAvatar);
        if (!r.Success) return;
        string b64;
        try { b64 = (string?)JObject.Parse(r.text)["imageBase64"] ?? ""; }
        catch (Exception) { b64 = ""; }
        // An answer that is not JSON or has no imageBase64 ends here, and the picture stored
        // earlier stays in PlayerData.
        if (b64.Length == 0) return;
        Texture2D? texture = null;
        if (IsBase64(b64))
        {
            try { texture = ImageCodec.Decode(Convert.FromBase64String(b64)); }
            catch (Exception) { texture = null; }
        }
        // A null texture means the text was not Base64 or did not decode. The default copy is then
        // shown and stored, but not cached, so the URL is not tied to a substitute.
        Sprite sprite;
        if (texture is not null)
        {
            sprite = Managers.ImageDownloader.LowerLeft(texture);
            Cache_Sprite.Add(url, sprite);
        }
        else sprite = Managers.ImageDownloader.DefaultCopy();
        Show(sprite);
        var bytes = pf_playerAccountInfo.customImage ? ImageCodec.EncodeJpg(sprite.texture) : ImageCodec.EncodePng(sprite.texture);
        PlayerData.AvatarString = Helper.ConvertImgToString(bytes);
        pf_playerAccountInfo.avatarLoaded = true;
        if (pf_playerAccountInfo.instance is { IsDestroyed: false } screen && screen.gameObject.activeInHierarchy && ZoomAvatar.IsShowing)
            ZoomAvatar.ShowImage(sprite, PlayerManager.PlayerAvatarCode is "1" or "");
    }

    public static void SetMyClubInfo()
    {
        try
        {
            // Set before the return, so that leaving a club also clears the flag; the old icon and
            // name stay in place.
            pf_playerAccountInfo.MyClubShown = ClubManager.IsInClub;
            if (!ClubManager.IsInClub) return;
            var club = ClubManager.MyClub;
            if (club is { IsCustomIcon: true })
            {
                var holder = new DownloadImageRequest
                {
                    ImageUrl = ClubManager.MyClubIconUrl,
                    SuccessCallBackSprite = (_, s) => pf_playerAccountInfo.MyClubIcon = s,
                };
                Managers.ImageDownloader.GetImage(holder, true, false);
            }
            else
            {
                var icons = Clubs.ClubIcons;
                // A missing or non-numeric icon code counts as 0. With 5 icons, "3" gives index 3,
                // while "7" and "-1" give index 0.
                int at = int.TryParse(club?.Icon, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
                // A code outside the icon list shows the first icon.
                pf_playerAccountInfo.MyClubIcon = icons.Count == 0 ? Clubs.DefaultClubIcon : icons[at >= 0 && at < icons.Count ? at : 0];
            }
            pf_playerAccountInfo.MyClubNameText = ClubManager.MyClubName;
        }
        catch (Exception e) { Debug.LogException("pf_playerAccountMngr.SetMyClubInfo", e); }
    }

    /// <summary>Non-empty, a length that is a multiple of 4, no blank, tab or line break, and decodable Base64.</summary>
    public static bool IsBase64(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length % 4 != 0) return false;
        // The .NET decoder skips these characters, so without this test such text would pass.
        if (text.IndexOfAny([' ', '\t', '\r', '\n']) >= 0) return false;
        // Four characters decode to at most three bytes, so a buffer as long as the text is always
        // enough: 8 characters need at most 6 bytes. Texts over 4096 characters use the heap to
        // spare the stack.
        Span<byte> buffer = text.Length <= 4096 ? stackalloc byte[text.Length] : new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out _);
    }
}
