using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// A seated player's club on a chair, as the lobby slot and the private-table screen both draw it.
internal static class ClubBadge
{
    /// <summary>Where the name label sits with a club under it, and alone.</summary>
    public static readonly Vector2 LabelWithClub = new(-2.39f, 24.37f), LabelAlone = new(-2.39f, 10);

    /// <summary>
    /// Shows the club of the chair <paramref name="key"/> of a table's properties in <paramref name="box"/>:
    /// a custom icon is downloaded for <paramref name="holderId"/>, a stock one picked by its number, the
    /// name shown plain (another player's text). False, with the box hidden, when the player has no club.
    /// </summary>
    public static bool Draw(Hashtable props, string key, string holderId, GameObject box, Image icon, Action<DownloadImageRequest, Sprite> loaded)
    {
        string clubId = TLRoomManager.V(props, "player_club_id" + key) ?? "";
        box.SetActive(clubId.Length > 0);
        if (clubId.Length == 0) return false;
        var club = new DBClub { Id = clubId, Name = TLRoomManager.V(props, "player_club_name" + key), Icon = TLRoomManager.V(props, "player_club_icon" + key) };
        if (club.IsCustomIcon)
        {
            icon.sprite = AvatarScreen.LoadingAvatar;
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = club.IconUrl,
                HolderId = holderId,
                IsClub = true,
                SuccessCallBackSprite = loaded,
            }, true, false);
        }
        else
        {
            var icons = Clubs.ClubIcons;
            int.TryParse(club.Icon, NumberStyles.Integer, CultureInfo.InvariantCulture, out int idx);
            icon.sprite = icons.Count == 0 ? null : icons[Math.Clamp(idx, 0, icons.Count - 1)];
        }
        box.Find("Name")!.GetComponent<Text>()!.text = club.Name ?? "";
        return true;
    }
}
