/*
 * Builds the private-table screen under a lobby, ready for the InviteFriendsToGame component,
 * which is added when all its parts exist. The table side is laid out around x = -330, with a loop
 * making the four chairs from a seat, an avatar from BuildAvatar and an invite button. The list
 * side holds the friends or club choice, an empty content area and one hidden row to serve as the
 * pattern. Texts start empty and the optional parts inactive, and names from
 * InviteFriendsToGame.Paths are how the parts are identified.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using I = Varnoce.InviteFriendsToGame.Paths;

namespace Varnoce;

// The private-table screen: the table with its four chairs on the left, the invite list on the
// right, the start-or-open and back buttons under them.
public static partial class MainScene
{
    /// <summary>
    /// BuildLobby calls this after the create-table dialog is built and passes a child of the same
    /// lobby. The phone flag only widens the background and moves the list to the right with it.
    /// </summary>
    private static void BuildInviteFriends(GameObject lobby, GameObject screen, bool phone)
    {
        screen.transform.Stretch();
        var shade = Look.Fill(screen, "Shade", null, Look.Shade);
        shade.raycastTarget = true;
        var bg = Look.Image(screen, I.Background, "w_btn_1", Look.DeepNavy);
        Look.Place(bg.gameObject, Centre, new Vector2(0, -20), new Vector2(phone ? 1760 : 1640, 960));

        var name = new GameObject(I.RoomName, screen).AddComponent<RichText>();
        name.fontSize = 40;
        name.fontStyle = FontStyle.Bold;
        name.alignment = TextAnchor.MiddleCenter;
        name.raycastTarget = false;
        Look.Place(name.gameObject, Centre, new Vector2(-330, 380), new Vector2(900, 110));
        Look.Plain(screen, I.ShortInfo, "", 30, new Color(0.85f, 0.88f, 0.95f, 1f)).transform.anchoredPosition = new Vector2(-330, 300);
        Look.Place(screen.Find(I.ShortInfo)!, Centre, new Vector2(-330, 300), new Vector2(900, 50));
        Look.Place(Look.Plain(screen, I.Friendly, "", 24, Look.Gold).gameObject, Centre, new Vector2(-330, 260), new Vector2(600, 34));
        Look.Place(Look.Plain(screen, I.Count, "", 34, Color.white, bold: true).gameObject, Centre, new Vector2(-620, 200), new Vector2(160, 50));

        var felt = Look.Image(screen, "Felt", "lobby_table", Color.white);
        Look.Place(felt.gameObject, Centre, new Vector2(-330, 0), new Vector2(560, 340));
        felt.raycastTarget = false;
        // Created after the felt and centred on it, so the points are drawn on top of the table;
        // the felt would cover them in the other order.
        Look.Place(Look.Plain(screen, I.Points, "", 46, Look.Gold, bold: true).gameObject, Centre, new Vector2(-330, 0), new Vector2(300, 70));
        var noChat = Look.Image(screen, I.NoChat, "lobby_nochat", Color.white);
        Look.Place(noChat.gameObject, Centre, new Vector2(-330, -60), new Vector2(44, 44));
        noChat.raycastTarget = false;
        noChat.gameObject.SetActive(false);

        var chairs = Child(screen, I.Chairs);
        chairs.transform.Stretch();
        for (int k = 0; k < 4; k++)
        {
            var chair = Child(chairs, k.ToString(CultureInfo.InvariantCulture));
            // The chairs go round the table from the top: 0 above, 1 left, 2 below, 3 right, the
            // same order as ChairAt gives the lobby's slots. Chair 1 is at -330 - 360 = -690, so
            // its right edge, -615, just clears the felt's left edge at -610.
            var at = new Vector2(-330, 0) + (k switch { 0 => new Vector2(0, 200), 1 => new Vector2(-360, 0), 2 => new Vector2(0, -200), _ => new Vector2(360, 0) });
            Look.Place(chair, Centre, at, new Vector2(150, 150));
            var seat = Look.Image(chair, I.Seat, "lobby_seat", Color.white);
            Look.Place(seat.gameObject, Centre, Vector2.Zero, new Vector2(110, 110));
            seat.raycastTarget = false;
            var avatar = Child(chair, I.Avatar);
            Look.Place(avatar, Centre, new Vector2(0, 4), new Vector2(120, 120));
            // BuildAvatar leaves the avatar inactive, so a new chair shows only its seat and the
            // plus button until a player is drawn there.
            BuildAvatar(avatar);
            // The colour comes from the component, so the button starts in the same idle colour
            // that the component defines.
            var invite = Look.Button(chair, I.InviteButton, "UISprite", InviteFriendsToGame.IdleColour);
            Look.Place(invite.gameObject, Centre, Vector2.Zero, new Vector2(96, 96));
            Look.Plain(invite.gameObject, "Text", "+", 60, Color.white, bold: true).transform.Stretch();
        }

        var description = Look.Label(screen, I.Description, "txtSelectAChairToInviteYourFriend", 30, Color.white);
        Look.Place(description.gameObject, Centre, new Vector2(-330, -300), new Vector2(900, 50));
        var start = Look.Button(screen, I.StartOpen, "w-new-button", Color.white, "txtOpenTable", 34);
        Look.Place(start.gameObject, Centre, new Vector2(-130, -390), new Vector2(380, 90));
        var back = Look.Button(screen, I.BackButton, "w_btn_1", OptionOff, "txtBack", 34, Look.Ink);
        Look.Place(back.gameObject, Centre, new Vector2(-530, -390), new Vector2(320, 90));

        var list = Child(screen, I.List);
        // The list keeps 40 from the background's right edge in both layouts: 560 + 280 = 840 of
        // 880 on a phone, 500 + 280 = 780 of 820 on a tablet. Change the background's width and
        // this x together.
        Look.Place(list, Centre, new Vector2(phone ? 560 : 500, -20), new Vector2(560, 900));
        Look.Fill(list, "BG", "w_btn_1", new Color(0.09f, 0.15f, 0.29f, 0.95f));
        // The button's own image is fully transparent, so only the X is seen, while the tap area
        // is the whole 70 by 70 square.
        var close = Look.Button(list, I.ListClose, "UISprite", Color.clear);
        Look.Place(close.gameObject, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(70, 70));
        Look.Plain(close.gameObject, "Text", "X", 40, new Color(1, 1, 1, 0.6f), bold: true).transform.Stretch();
        var toggles = Child(list, I.Toggles);
        // Shifted 30 to the left to clear the close button: the strip ends 200 right of the list's
        // middle and the button begins at 205.
        Look.Place(toggles, new Vector2(0.5f, 1), new Vector2(-30, -60), new Vector2(460, 80));
        var group = toggles.AddComponent<ToggleGroup>();
        foreach (var (value, key, x) in new[] { ("0", "txtFriends", -115f), ("1", "txtClubMembers", 115f) })
        {
            var tbg = Look.Image(toggles, value, "w_btn_1", OptionOff);
            Look.Place(tbg.gameObject, Centre, new Vector2(x, 0), new Vector2(220, 72));
            var toggle = tbg.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = tbg;
            var mark = Look.Fill(tbg.gameObject, "On", "w-new-button", Color.white);
            mark.raycastTarget = false;
            toggle.graphic = mark;
            Look.Label(tbg.gameObject, "Label", key, 26, Look.Ink, bold: true).transform.Stretch(6, 4, 6, 4);
            toggle.group = group;
            // Friends, named 0, is lit first. As in OptionGroup, the graphic and the group are in
            // place before the state is set.
            toggle.isOn = value == "0";
        }
        var content = Child(list, I.Content);
        // Measured from the list's top, the area runs from 460 - 350 = 110 to 810, starting 10
        // below the toggles, which end at 100.
        Look.Place(content, new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(520, 700));
        var none = Look.Label(list, I.NoAvailable, "txtNoAvailableFriends", 28, new Color(0.85f, 0.88f, 0.95f, 1f));
        Look.Place(none.gameObject, Centre, new Vector2(0, 0), new Vector2(480, 120));

        // The pattern row is a child of the list and not of the content, and is switched off
        // below, so it never counts or shows as an entry itself. A copy of it starts inactive too.
        var row = Child(list, I.RowTemplate);
        Look.Place(row, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 96));
        Look.Fill(row, "BG", "w_btn_1", new Color(0.15f, 0.26f, 0.37f, 1f)).raycastTarget = false;
        var rowAvatar = Look.Image(row, "Avatar", null, Color.white);
        Look.Place(rowAvatar.gameObject, new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(80, 80));
        rowAvatar.preserveAspect = true;
        // The avatar becomes a button of its row once the row's profile is known.
        var rowName = Look.Plain(row, "Name", "", 28, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Player names are shown literally, so tag-like characters in one are printed and not
        // taken as formatting.
        rowName.richText = false;
        rowName.raycastTarget = true;
        // The text is its own button graphic, which is why it has to take the pointer, unlike the
        // row's background.
        rowName.gameObject.AddComponent<Button>().targetGraphic = rowName;
        Look.Place(rowName.gameObject, new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(220, 60));
        var rowInvite = Look.Button(row, "Invite", "UISprite", Helper.StrToColor("#344264"), "txtInvite", 26);
        Look.Place(rowInvite.gameObject, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(160, 70));
        row.SetActive(false);
        list.SetActive(false);

        // This screen has its own pair of overlays, separate from the lobby's and the dialog's,
        // because each is built at a path under the screen it belongs to.
        BuildOverlay(lobby, TablesManager.Paths.InviteFriends + "/" + TablesManager.Paths.Connecting, "txtConnecting", Look.Gold);
        BuildOverlay(lobby, TablesManager.Paths.InviteFriends + "/" + TablesManager.Paths.Offline, "txtOffline", new Color(0.9f, 0.3f, 0.25f, 1f));
        screen.AddComponent<InviteFriendsToGame>();
        // The screen hides itself here because BuildLobby only switches off the create-table
        // dialog after building the two.
        screen.SetActive(false);
    }
}
