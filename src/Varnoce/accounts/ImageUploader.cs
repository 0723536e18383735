using System.Collections;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// Encodes a photo as JPEG and uploads it: the own avatar's draft, the club icon's draft while
/// the clubs screen shows, or the platform's profile picture after a platform sign-in.
/// </summary>
public static partial class ImageUploader
{
    public const int JpegQuality = 75;
    public const string AvatarPath = "players/setImage";
    public const string ClubIconPath = "clubs/setImage";

    /// <summary>The draft being saved: the club icon's while the clubs screen shows, else the avatar group's picture.</summary>
    public static Sprite? avatarImage => Clubs.IsClubViewShowing
        ? Clubs.MyClubIconDraft
        : pf_playerAccountInfo.instance?.newAvatarImgView?.sprite ?? pf_playerAccountInfo.MyNewAvatarImage;

    /// <summary>The platform profile picture of the mode menu.</summary>
    public static Texture2D? socialImage => NW_MultiplayerMenu.instance?.ProfilePic?.texture;

    /// <summary>
    /// The pixels of the sprite's rectangle in a texture of their own, or null when the
    /// rectangle does not lie whole on its texture (the copied block would not be width x height).
    /// </summary>
    public static Texture2D? CopySpritePixels(Sprite sprite)
    {
        var r = sprite.rect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        var t = sprite.texture;
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > t.Width || y + h > t.Height) return null;
        return PictureFile.Copy(t, x, y, w, h);
    }

    /// <summary>Base64 of the texture as JPEG at the upload's quality.</summary>
    public static string Encode(Texture2D texture) => Helper.ConvertImgToString(ImageCodec.EncodeJpg(texture, JpegQuality));

    public static IEnumerator UploadJPG(string socialAvatar, string loginType)
    {
        Upload(socialAvatar);
        yield break;
    }

    private static void Upload(string socialAvatar)
    {
        LoadingSpinnerCall.Show();
        bool club = Clubs.IsClubViewShowing;
        string base64;
        if (socialAvatar != "social")
        {
            try
            {
                var copy = avatarImage is { } draft ? CopySpritePixels(draft) : null;
                // A draft whose rectangle cannot be copied whole is not sent, and the overlay goes.
                if (copy is null)
                {
                    LoadingSpinnerCall.Hide("UploadJPG");
                    return;
                }
                base64 = Encode(copy);
            }
            catch (Exception e)
            {
                Debug.LogError("UploadJPG: the draft could not be encoded: " + e.Message);
                LoadingSpinnerCall.Hide("UploadJPG");
                return;
            }
        }
        else
        {
            if (socialImage is not { } picture)
            {
                LoadingSpinnerCall.Hide("UploadJPG");
                return;
            }
            var copy = Helper.DuplicateTexture(picture);
            var back = CopySpritePixels(Sprite.Create(copy));
            if (back is null)
            {
                LoadingSpinnerCall.Hide("UploadJPG");
                ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtFailedToUploadAvatar"));
            }
            base64 = Encode(back ?? copy);
        }
        if (base64.Length == 0)
        {
            LoadingSpinnerCall.Hide("UploadJPG");
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(club ? "txtFailedToUploadClubIcon" : "txtFailedToUploadAvatar"));
            return;
        }
        var fields = club
            ? new Dictionary<string, string> { ["base64Image"] = base64, ["clubId"] = ClubManager.MyClubID }
            : new Dictionary<string, string> { ["base64Image"] = base64, ["playerId"] = PlayerManager.PlayerId };
        APICallSocketIO.POST(CONSTS.serverLink2 + (club ? ClubIconPath : AvatarPath), fields, r => OnReply(r.text ?? "", club, base64),
            in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>An upload succeeded when its body holds no "Error" and its "success" is "ok".</summary>
    public static bool Succeeded(string body)
    {
        if (body.Contains("Error", StringComparison.Ordinal)) return false;
        return JToken.Parse(body) is JObject o && (string?)o["success"] == "ok";
    }

    private static void OnReply(string body, bool club, string base64)
    {
        bool ok;
        try { ok = body.Length > 0 && Succeeded(body); }
        catch (Exception e)
        {
            Debug.LogError("Error processing response of uploading image: " + body + " ,e: " + e.Message);
            ok = false;
        }
        if (!ok)
        {
            if (club) ClubManager.GetClub("-1", Clubs.CallOnEnable, Clubs.CallOnEnable);
            LoadingSpinnerCall.Hide("UploadJPG");
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(Clubs.IsClubViewShowing ? "txtFailedToUploadClubIcon" : "txtFailedToUploadAvatar"), showXmark: true);
            return;
        }
        if (club)
        {
            var draft = Clubs.MyClubIconDraft;
            ClubManager.GetClub("-1", Done, Done);
            PlayerData.CbIconStr = base64;
            Clubs.CustomIcon = true;
            if (draft is not null) Cache_Sprite.Add(Clubs.MyClubUrl, draft);
            Clubs.ApplyCustomClubIcon();
            return;

            static void Done()
            {
                LoadingSpinnerCall.Hide("UploadJPG");
                Clubs.CallOnEnable();
            }
        }
        var id = PlayerManager.PlayerId;
        pf_playerAccountInfo.avatarUrl = CONSTS.serverLink2 + "players/getImage/" + id;
        pf_playerAccountInfo.customImage = true;
        PlayerData.AvatarString = base64;
        PlayerData.iOnlineAvatar = 300;
        PlayerManagerProfileAPI.UpdatePlayerAvatar("1", text =>
        {
            LoadingSpinnerCall.Hide("UploadJPG");
            if (text.Contains("ok", StringComparison.Ordinal)) pf_playerAccountInfo.cOnEmptyResult();
            else Debug.LogError("UploadJPG: " + text);
        }, error =>
        {
            LoadingSpinnerCall.Hide("UploadJPG");
            Debug.LogError("UploadJPG: " + error);
        });
    }
}
