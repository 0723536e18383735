/*
 * Routes the popup's save button by login state and by which group is active: a guest's change
 * stays local, while a logged-in player's nickname, password or avatar goes to its own save
 * method. An avatar code is saved asynchronously. SaveAvatar sets avatarUrl and sends the code,
 * and once the reply is accepted OnEmptyResult applies avatarUrl and customImage to the account
 * record, the own picture and the lists that show it.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// Saving the edit popup's group, and applying a saved avatar to the own picture and the lists
// that show it.
public partial class pf_playerAccountInfo
{
    private static bool Shows(GameObject? group) => group is { activeSelf: true };

    /// <summary>The popup's save button: the shown group's change.</summary>
    public void OnSaveAccountChanges()
    {
        if (!PlayerManager._IsLogged)
        {
            SaveForGuest();
            return;
        }
        if (!Shows(popUp_GrpPassword)) LoadingSpinnerCall.Show();
        if (Shows(popUp_GrpNickname))
        {
            SaveNickname();
            return;
        }
        if (Shows(popUp_GrpPassword))
        {
            SavePassword();
            return;
        }
        // Reached when neither of the other groups is active; the avatar group itself is not
        // tested.
        SaveAvatar();
    }

    private static bool Online => CheckNetwork.IsConnected && SocketIONetworkManager.GetIsConnected();

    private void SaveAvatar()
    {
        var code = PlayerData.iOnlineAvatar.ToString(CultureInfo.InvariantCulture);
        if (!Online)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        // OnEmptyResult reads this and hides the spinner only when it is set.
        onAvatarChange = true;
        if (onDraftAvatarChanged && customImage)
        {
            StartCoroutine(ImageUploader.UploadJPG("notSocial", ""));
            return;
        }
        if (onDraftAvatarChanged && !customImage)
        {
            // Code 7 gives avatarUrl "7" and a request; code 0 gives null, sends nothing and falls
            // through to closing the popup. The value is set before the request because
            // OnEmptyResult copies it into the record.
            avatarUrl = code == "0" ? null : code;
            if (avatarUrl is not null)
            {
                PlayerManagerProfileAPI.UpdatePlayerAvatar(code, OnAvatarSaved, _ => LoadingSpinnerCall.Hide("UpdatePlayerAvatar"));
                return;
            }
        }
        LoadingSpinnerCall.Hide("OnSaveAccountChanges");
        showPopUp(false);
    }

    /// <summary>
    /// Only a reply containing lowercase "ok" is applied. After any other text the popup stays
    /// open, so the choice can be saved again.
    /// </summary>
    private static void OnAvatarSaved(string text)
    {
        LoadingSpinnerCall.Hide("UpdatePlayerAvatar");
        if (text.Contains("ok", StringComparison.Ordinal)) cOnEmptyResult();
    }

    private void SaveForGuest()
    {
        if (Shows(popUp_GrpNickname))
        {
            var typed = newNickname?.textComponent?.text ?? "";
            // An empty name is stored too; ShowGuestForm then shows the localized guest caption.
            PlayerData.GuestNickname = typed;
            if (playerDisplayName is not null) playerDisplayName.text = typed;
        }
        else if (Shows(popUp_GrpAvatar)) MyAvatarImage = AvatarScreen.PlayerSprite();
        showPopUp(false);
    }

    /// <summary>Applies a saved avatar: the record, the local player row, the own picture and the other lists.</summary>
    public static void cOnEmptyResult() => instance?.OnEmptyResult();

    public void OnEmptyResult()
    {
        // A failing step is logged, and the spinner below is still hidden.
        try
        {
            showPopUp(false);
            if (pf_playerAccountMngr.myAccountInfo is { } acc) acc.AvatarUrl = avatarUrl;
            if (pf_LoginCtrl.newlyCreated) pf_playerAccountMngr.myAccountRefresh();
            else
                PlayerAdminMngr.DBOnProfileDownloaded(PlayerManager.PlayerId, new PlayerManager.DBPlayerProfile
                {
                    PlayerId = PlayerManager.PlayerId,
                    AvatarUrl = PlayerManager.PlayerAvatarUrl,
                    DisplayName = PlayerManager.DisplayName,
                });
            if (customImage)
            {
                MyAvatarImage = Helper.LoadImgFromPrefs("");
                if (avatarUrl is { Length: > 0 } url && MyAvatarImage is { } photo) Cache_Sprite.Add(url, photo);
            }
            else
            {
                PlayerData.AvatarString = "";
                MyAvatarImage = AvatarScreen.PlayerSprite();
            }
            // Must follow the assignments above, because it copies MyAvatarImage into the lists.
            changeOtherOwnedAvatars(false);
        }
        catch (Exception e) { Debug.LogException("pf_playerAccountInfo.OnEmptyResult", e); }
        if (onAvatarChange) LoadingSpinnerCall.Hide("OnEmptyResult");
    }

    /// <summary>The own rows of the rankings and the search results take the own picture; a seated player's lobby page is redrawn.</summary>
    public static void changeOtherOwnedAvatars(bool customImg)
    {
        var id = PlayerManager.PlayerId;
        if (id.Length == 0) return;
        var picture = MyAvatarImage;
        // Rows are named by player id: "A1" is sought at "A1/Mask/f_avatar" in the search results.
        // An absent list or row is skipped.
        foreach (var (list, path) in new[] { (PlayerRankings.viewContent, "/r_avatar_Mask/r_avatar"), (SearchPlayers.ViewContent, "/Mask/f_avatar") })
            if (list?.gameObject.Find(id + path)?.GetComponent<Image>() is { } img) img.sprite = picture;
        if (TablesManager.Enabled && TLRoomManager._IsPlayerSitOnTable) TablesManager.Refresh();
    }
}
