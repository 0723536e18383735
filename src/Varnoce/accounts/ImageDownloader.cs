using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Managers;

/// <summary>
/// The one way a screen shows a player's avatar or a club's icon: the administrators' shared
/// picture, an empty address, the disk cache, then a download (cached), else a built-in code.
/// </summary>
public sealed class ImageDownloader : Behaviour
{
    private static readonly AppLocal<ImageDownloader?> _instance = new();

    public static ImageDownloader? Instance { get => _instance.Value; private set => _instance.Value = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private const string UploadedPath = "players/getImage/";

    /// <summary>The administrators' shared picture.</summary>
    public static string AdminsPictureUrl => CONSTS.serverLink2 + UploadedPath + App.Current.Settings.Get("AdminsPictureId");

    /// <summary>
    /// Whether the address is the uploaded photo of one of the first two administrators: its path
    /// ends in "players/getImage/" and exactly that id, so a longer id or another kind of picture
    /// that merely contains the digits is not one.
    /// </summary>
    public static bool IsAdminPicture(string url)
    {
        var admins = CONSTS.AdminIds;
        int at = url.LastIndexOf(UploadedPath, StringComparison.Ordinal);
        if (at < 0) return false;
        var id = url[(at + UploadedPath.Length)..].TrimEnd('/');
        for (int i = 0; i < admins.Count && i < 2; i++)
            if (admins[i].Length > 0 && id == admins[i]) return true;
        return false;
    }

    private static void Fill(DownloadImageRequest r, Sprite sprite)
    {
        if (r.ImageHolder is { IsDestroyed: false } holder) holder.sprite = sprite;
    }

    public static void GetImage(DownloadImageRequest in_targetRequest, bool in_ishighPriority, bool in_forceDownloadMyAvatar)
    {
        var r = in_targetRequest;
        try
        {
            if (r.ImageUrl is { Length: > 0 } u && IsAdminPicture(u)) r.ImageUrl = AdminsPictureUrl;
            var url = r.ImageUrl;
            if (string.IsNullOrEmpty(url))
            {
                var d = AvatarScreen.DefaultAvatar;
                Fill(r, d);
                r.successCallBack?.Invoke();
                r.SuccessCallBackSprite?.Invoke(r, d);
                return;
            }
            if (Cache_Sprite.Contains(url))
            {
                Cache_Sprite.Get(url, sprite =>
                {
                    Fill(r, sprite);
                    r.SuccessCallBackSprite?.Invoke(r, sprite);
                });
                r.successCallBack?.Invoke();
                return;
            }
            if (!url.Contains("players/getDefault/", StringComparison.Ordinal))
            {
                GetSprite(url, result => OnDownloaded(r, url, result), in_ishighPriority);
                return;
            }
            var builtIn = Helper.GetDefaultAvatarIdx(url);
            Fill(r, builtIn);
            r.SuccessCallBackSprite?.Invoke(r, builtIn);
            r.successCallBack?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException("ImageDownloader.GetImage", e);
        }
    }

    private static void OnDownloaded(DownloadImageRequest r, string url, HttpCallResult result)
    {
        if (!result.Success)
        {
            r.errorCallBack?.Invoke();
            return;
        }
        var texture = Decode(result);
        Sprite sprite;
        if (texture is not null)
        {
            sprite = LowerLeft(texture);
            Cache_Sprite.Add(url, sprite);
        }
        else sprite = DefaultCopy();
        Fill(r, sprite);
        r.successCallBack?.Invoke();
        r.SuccessCallBackSprite?.Invoke(r, sprite);
    }

    /// <summary>The picture of a reply: "imageBase64" of its JSON, or over plain HTTP the image file itself.</summary>
    internal static Texture2D? Decode(HttpCallResult result)
    {
        var text = result.text;
        if (result.SuccessSocket) return FromJson(text);
        if (text.Length == 0 && result.webRequest?.Data is not { Length: > 0 }) return null;
        return FromJson(text) ?? (result.webRequest?.Data is { Length: > 0 } bytes ? TryDecode(bytes) : null);
    }

    private static Texture2D? FromJson(string text)
    {
        try
        {
            var b64 = (string?)JObject.Parse(text)["imageBase64"];
            return pf_playerAccountMngr.IsBase64(b64) ? TryDecode(Convert.FromBase64String(b64!)) : null;
        }
        catch (Exception) { return null; }
    }

    private static Texture2D? TryDecode(byte[] bytes)
    {
        try { return ImageCodec.Decode(bytes); }
        catch (Exception) { return null; }
    }

    internal static Sprite LowerLeft(Texture2D t) => new(t, new Rect(0, 0, t.Width, t.Height), Vector2.Zero, 100f, t.name);

    /// <summary>A new picture with the default avatar's pixels, never cached, so the next ask downloads again.</summary>
    internal static Sprite DefaultCopy()
    {
        var d = AvatarScreen.DefaultAvatar;
        var copy = Helper.DuplicateTexture(d.texture);
        return LowerLeft(copy);
    }
}
