/*
 * Assembles the lobby chat as a tree of named objects under the lobby and leaves the panel hidden.
 * BuildLobbyChat adds the tabs, the scrolling list and the writing row in turn, and calls ChatTab
 * for each toggle inside a tab group. The click handlers attached here, for closing and for the
 * emojis, are closures over the objects just built. Sibling order matters, as later siblings draw
 * over earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The lobby's chat panel ("Global Chat/Chat"): the world and club tabs, the message list, the
// writing controls, and the top bar's chat button that opens it.
public static partial class MainScene
{
    private static void BuildLobbyChat(GameObject lobby, bool phone)
    {
        var holder = Child(lobby, "Global Chat");
        Look.Place(holder, new Vector2(0, 0.5f), new Vector2(phone ? 450 : 440, -10), new Vector2(660, 800));
        var chat = Child(holder, "Chat");
        chat.transform.Stretch();
        var bg = Look.Fill(chat, "BG", "w_btn_1", new Color(0.05f, 0.09f, 0.2f, 0.97f));
        bg.raycastTarget = true;

        var close = Look.Button(chat, "xButton", "clearButton", Color.white);
        Look.Place(close.gameObject, new Vector2(1, 1), new Vector2(-34, -34), new Vector2(48, 48));
        close.onClick.AddListener(() => holder.SetActive(false));

        // Tab groups: the world tab alone, or the world and the club tab; each tab's name is its kind.
        var world = Child(chat, "ToggleGroup_ChatType");
        Look.Place(world, new Vector2(0, 1), new Vector2(150, -50), new Vector2(260, 72));
        ChatTab(world, "0", "txtAdvices", Vector2.Zero, world.AddComponent<ToggleGroup>());
        var club = Child(chat, "ToggleGroup_ChatTypeClub");
        Look.Place(club, new Vector2(0, 1), new Vector2(280, -50), new Vector2(520, 72));
        var clubGroup = club.AddComponent<ToggleGroup>();
        ChatTab(club, "0", "txtAdvices", new Vector2(-130, 0), clubGroup);
        ChatTab(club, "2", "txtClub", new Vector2(130, 0), clubGroup);
        // Both groups start 20 from the left edge (150 - 130 and 280 - 260), so they would overlap
        // if shown together; the world group is the one left visible.
        club.SetActive(false);

        Look.Plain(chat, "MessagesHolder", "", 24, Color.white).transform.Stretch(20, 100, 20, 110);
        var list = Look.Image(chat, "ChatMsgs", null, new Color(0.02f, 0.04f, 0.1f, 0.9f));
        // This covers the empty text behind it. The inset of 100 below clears the writing row,
        // whose top is at 56 + 38 = 94, and the 110 above clears the tabs, which end at 50 + 36 =
        // 86.
        list.transform.Stretch(16, 100, 16, 110);
        var content = Child(list.gameObject, "gm_Content");
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(1, 1);
        content.transform.pivot = new Vector2(0.5f, 1);
        // Zero here means as wide as the list and no height yet; with the pivot at the top, any
        // height given later extends downward.
        content.transform.sizeDelta = Vector2.Zero;
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        scroll.horizontal = false;

        var writing = Child(chat, "InputField_Scroll");
        Look.Place(writing, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(620, 76));
        var box = Look.Image(writing, "MessageInputField", "w_btn_1", Color.white);
        Look.Place(box.gameObject, new Vector2(0, 0.5f), new Vector2(205, 0), new Vector2(410, 72));
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        var typed = Look.Plain(box.gameObject, "Text", "", 28, FieldInk, TextAnchor.MiddleLeft);
        // Tags typed by the player stay visible as plain characters instead of styling the text.
        typed.richText = false;
        typed.transform.Stretch(18, 4, 18, 4);
        field.textComponent = typed;
        field.characterLimit = 200;
        var emojis = Look.Button(writing, "Emojis", "dblue_button", Color.white, "txtEmojis", 22);
        // In the 620 wide row the input takes 0 to 410, this button 420 to 500, and the send
        // button 500 to 620.
        Look.Place(emojis.gameObject, new Vector2(0, 0.5f), new Vector2(460, 0), new Vector2(80, 72));
        emojis.onClick.AddListener(() =>
        {
            // The target field is set before the emoji panel is shown. The component is looked up
            // at each click, and without it only the target changes.
            ButtonEmojis.GlobalIField = field;
            Child(chat, "CustomEmoticons").GetComponent<ButtonEmojis>()?.ShowE(true);
        });
        var send = Look.Button(writing, "SendGlobalChat", "w-new-button", Color.white, "txtSend", 26);
        Look.Place(send.gameObject, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(120, 72));
        writing.SetActive(false);
        holder.SetActive(false);

        // The top bar has no room left beside the pill, so the chat button sits in the bottom row,
        // right of the side menu's back button, under the side where its panel opens.
        var open = Look.Button(lobby, "BTN_GlobalChat", "dblue_button", Color.white);
        Look.Place(open.gameObject, new Vector2(0, 0), new Vector2(420, 58), new Vector2(190, 76));
        var icon = Look.Label(open.gameObject, "img1", "txtChat", 30, Color.white, bold: true);
        icon.transform.Stretch(8, 4, 8, 4);
        // The gold copy has the same text and place as the white one and is added later, so
        // turning it on covers the white label.
        var attention = Look.Label(open.gameObject, "img2", "txtChat", 30, Look.Gold, bold: true);
        attention.transform.Stretch(8, 4, 8, 4);
        attention.gameObject.SetActive(false);
    }

    private static void ChatTab(GameObject group, string kind, string key, Vector2 at, ToggleGroup toggles)
    {
        var bg = Look.Image(group, kind, "w_btn_1", new Color(0.75f, 0.8f, 0.9f, 1f));
        Look.Place(bg.gameObject, Centre, at, new Vector2(250, 68));
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        var mark = Look.Fill(bg.gameObject, "On", "w-new-button", Color.white);
        mark.raycastTarget = false;
        toggle.graphic = mark;
        Look.Label(bg.gameObject, "Label", key, 28, Look.Ink, bold: true).transform.Stretch(8, 4, 8, 4);
        toggle.group = toggles;
        // Set after the graphic and the group are assigned. Kind "0" starts selected in either
        // group, so the club tab "2" starts off.
        toggle.isOn = kind == "0";
    }
}
