/*
 * Builds the messages window as a tree of named objects; it puts no conversations or messages in
 * and attaches no handlers. BuildMessagesWindow lays out the card and calls BuildConversationRow,
 * BuildMessageRow and BuildReceiverSearch for the parts that need more structure, while TopContent
 * makes the scrolled content of the lists. BuildEmojiStrip is a separate entry for a pop-up strip
 * and works under whatever parent its caller chose. Row templates, the search panel and the strip
 * are left inactive, so a copy or the panel itself must be activated before it shows. The object
 * names act as lookup paths, so renaming one breaks code that finds it by name.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The side menu's messages window: the conversations on the left (the club's first), the open
// conversation's bubbles on the right, the line to write under them, and the receiver search
// that "New message" opens over the conversation.
public static partial class MainScene
{
    /// <summary>
    /// Splits the card into a left column of fixed width and a right side that stretches with the
    /// card. The numbers of the two sides depend on each other: the column ends at 500 and both the
    /// bubbles and the writing line start at 520, so widening the column means moving both.
    /// </summary>
    private static void BuildMessagesWindow(GameObject card)
    {
        var conversations = Child(card, "PlayerConversations");
        var ct = conversations.transform;
        // Both anchors sit on the card's left edge, so the horizontal offsets are plain distances
        // from it: 20 to 500, a width of 480. Vertically the anchors span the card, so the height
        // follows it, less 20 below and 130 above.
        ct.anchorMin = new Vector2(0, 0);
        ct.anchorMax = new Vector2(0, 1);
        ct.pivot = new Vector2(0, 0.5f);
        ct.offsetMin = new Vector2(20, 20);
        ct.offsetMax = new Vector2(500, -130);
        Look.Fill(conversations, "convo-frame", "w_btn_1", new Color(0.86f, 0.88f, 0.92f, 1f));
        var title = Child(conversations, "Title");
        Look.Place(title, new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(460, 80));
        var newMessage = Look.Image(title, "btnNewMessage", "w-new-button", Color.white);
        Look.Place(newMessage.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 70));
        Look.Label(newMessage.gameObject, "Text", "txtNewMessage", 30, Color.white, bold: true).transform.Stretch(10, 4, 10, 4);
        // This is a Toggle rather than a Button, so it holds an on or off state. It gets a target
        // graphic to tint but no graphic that appears when on, so no extra mark shows the state.
        newMessage.gameObject.AddComponent<Toggle>().targetGraphic = newMessage;

        var viewport = Look.Image(conversations, "ListViewport", null, new Color(0, 0, 0, 0));
        // The insets run left, bottom, right, top. The 90 below clears the delete button, which is
        // centred at 45 and 66 tall and so reaches 78; the 95 above clears the title strip, which
        // ends at 85.
        viewport.transform.Stretch(10, 90, 10, 95);
        // Switching off is allowed here and on the list's own group, so having no toggle selected
        // is a valid state for both.
        viewport.gameObject.AddComponent<ToggleGroup>().allowSwitchOff = true;
        viewport.gameObject.AddComponent<RectMask2D>();
        var list = TopContent(viewport.gameObject, "convo_viewContent");
        list.AddComponent<ToggleGroup>().allowSwitchOff = true;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = list.transform;
        scroll.horizontal = false;
        // The row template hangs beside the viewport, not inside the list, so code that walks or
        // clears the list's children does not meet it.
        BuildConversationRow(conversations);

        var empty = Look.Label(conversations, "ConversationEmpty", "txtNoMessagesYet", 32, new Color(0.4f, 0.42f, 0.48f, 1f));
        Look.Place(empty.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(440, 120));
        var delete = Look.Button(conversations, "DeletedSelected", "dblue_button", Color.white, "txtDeleteSelected", 28);
        Look.Place(delete.gameObject, new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(300, 66));
        delete.gameObject.SetActive(false);

        var view = Look.Image(card, "MessagesPerConversation", "w_btn_1", new Color(0.93f, 0.94f, 0.96f, 1f));
        var vt = view.transform;
        vt.anchorMin = new Vector2(0, 0);
        vt.anchorMax = new Vector2(1, 1);
        // Starting at 520 leaves a gap of 20 after the conversation column. The 130 at the bottom
        // keeps the bubbles above the writing line, whose top is at 115.
        vt.offsetMin = new Vector2(520, 130);
        vt.offsetMax = new Vector2(-20, -130);
        view.gameObject.AddComponent<RectMask2D>();
        var holder = TopContent(view.gameObject, "MessagesHolder");
        var viewScroll = view.gameObject.AddComponent<ScrollRect>();
        viewScroll.content = holder.transform;
        viewScroll.horizontal = false;
        BuildMessageRow(view.gameObject);
        BuildReceiverSearch(view.gameObject);

        var writing = Child(card, "InputField_Scroll");
        var wt = writing.transform;
        wt.anchorMin = new Vector2(0, 0);
        wt.anchorMax = new Vector2(1, 0);
        wt.pivot = new Vector2(0.5f, 0);
        wt.offsetMin = new Vector2(520, 25);
        wt.offsetMax = new Vector2(-20, 115);
        var box = Look.Image(writing, "MessageInputField", "w_btn_1", Color.white);
        // The 330 on the right is the room for the three buttons. Measured from the right edge,
        // Emojis covers 325 to 225, Send 220 to 100 and ReportPlayer 98 to 2, so a wider button
        // needs a larger inset here.
        box.transform.Stretch(0, 5, 330, 5);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        var typed = Look.Plain(box.gameObject, "IS_Text", "", 28, FieldInk, TextAnchor.MiddleLeft);
        // With rich text off, tags a player types stay visible as characters instead of styling
        // the line being written.
        typed.richText = false;
        typed.transform.Stretch(18, 4, 18, 4);
        field.textComponent = typed;
        var hint = Look.Label(box.gameObject, "IS_Placeholder", "txtWriteMessage", 28, new Color(0.5f, 0.52f, 0.58f, 1f), TextAnchor.MiddleLeft);
        hint.transform.Stretch(18, 4, 18, 4);
        field.placeholder = hint;
        field.characterLimit = 500;
        var emojis = Look.Button(writing, "Emojis", "dblue_button", Color.white, "txtEmojis", 22);
        Look.Place(emojis.gameObject, new Vector2(1, 0.5f), new Vector2(-275, 0), new Vector2(100, 76));
        var send = Look.Button(writing, "SendPChat", "w-new-button", Color.white, "txtSend", 26);
        Look.Place(send.gameObject, new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(120, 76));
        var report = Look.Button(writing, "ReportPlayer", "dblue_button", Color.white, "txtReportPlayer", 22);
        Look.Place(report.gameObject, new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(96, 76));
        // The word fills the narrow button on one line, shrunk where a language's word is longer.
        if (report.gameObject.Find("Text")?.GetComponent<Text>() is { } reportCaption)
        {
            reportCaption.transform.Stretch(4, 8, 4, 8);
            reportCaption.enableWordWrapping = false;
            reportCaption.resizeTextForBestFit = true;
            reportCaption.resizeTextMinSize = 12;
            reportCaption.resizeTextMaxSize = 22;
        }
        var force = Child(card, "ForceDisconnect");
        force.SetActive(false);
    }

    /// <summary>
    /// An emoji strip's frame: a scrolling content its buttons fill at start-up, and a close
    /// button; hung from the bottom of its parent, over what lies there.
    /// </summary>
    internal static void BuildEmojiStrip(GameObject strip, float height, float side = 20, float bottom = 120)
    {
        var t = strip.transform;
        t.anchorMin = new Vector2(0, 0);
        t.anchorMax = new Vector2(1, 0);
        t.pivot = new Vector2(0.5f, 0);
        // With the default side and bottom, a height of 300 gives a strip from 120 to 420 above
        // the parent's bottom edge, 20 in from either side.
        t.offsetMin = new Vector2(side, bottom);
        t.offsetMax = new Vector2(-side, bottom + height);
        var bg = Look.Fill(strip, "Background", "w_btn_1", new Color(0.08f, 0.12f, 0.24f, 0.97f));
        // Left on so that the background takes presses meant for the strip; otherwise a press
        // between two buttons could reach what lies beneath.
        bg.raycastTarget = true;
        var holder = Child(bg.gameObject, "FirstHolder");
        // The right inset is 70 instead of 10 because the close button stands there: centred 34
        // from the edge and 48 wide, it reaches 58 inwards.
        holder.transform.Stretch(10, 10, 70, 10);
        var scroll = Child(holder, "ScrollHolder");
        scroll.transform.Stretch();
        var viewport = Child(scroll, "Viewport");
        viewport.transform.Stretch();
        viewport.AddComponent<RectMask2D>();
        var content = TopContent(viewport, "Content");
        var rect = scroll.AddComponent<ScrollRect>();
        rect.content = content.transform;
        rect.horizontal = false;
        var close = Look.Button(strip, "CloseKeyBoard", "clearButton", Color.white);
        Look.Place(close.gameObject, new Vector2(1, 1), new Vector2(-34, -34), new Vector2(48, 48));
        strip.SetActive(false);
    }

    // A list's content: hung from the top, as wide as its viewport, as tall as its rows.
    private static GameObject TopContent(GameObject parent, string name)
    {
        // The size delta is zero, so the width comes from the anchors alone and the height starts
        // at nothing. No layout component is added, so whatever puts rows in must also set the
        // height, or the scroll view has no extent to scroll. The pivot at the top makes added
        // height grow downwards.
        var content = Child(parent, name);
        var t = content.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = Vector2.Zero;
        t.anchoredPosition = Vector2.Zero;
        return content;
    }

    /// <summary>
    /// Makes the inactive template for one conversation. Siblings are drawn in the order they are
    /// created, so the selection and club highlights must come after the background and before the
    /// avatar and name, or they would be hidden or would cover the text.
    /// </summary>
    private static void BuildConversationRow(GameObject conversations)
    {
        var row = Look.Image(conversations, "MsgConvoListPrefab", "w_btn_1", Color.white);
        var t = row.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(0, 110);
        var bg = Look.Fill(row.gameObject, "convo-bg", "w_btn_1", new Color(0.97f, 0.97f, 0.99f, 1f));
        // Decorative layers give up raycasts so that a press falls through to the row's own image,
        // which carries the selecting toggle.
        bg.raycastTarget = false;
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = row;
        var on = Look.Fill(row.gameObject, "Selected", "w-new-button-blueclear", new Color(0.3f, 0.55f, 0.95f, 0.45f));
        on.raycastTarget = false;
        toggle.graphic = on;
        var hl = Look.Fill(row.gameObject, "clubHL", null, new Color(1f, 0.77f, 0f, 0.25f));
        hl.raycastTarget = false;
        hl.gameObject.SetActive(false);
        var mask = Look.Image(row.gameObject, "Mask", null, new Color(1, 1, 1, 1));
        Look.Place(mask.gameObject, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        var avatar = Look.Image(mask.gameObject, "Avatar", null, Color.white);
        avatar.transform.Stretch();
        avatar.raycastTarget = false;
        var name = new GameObject("Name", row.gameObject).AddComponent<RichText>();
        name.fontSize = 30;
        name.color = Look.Ink;
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        // The left inset of 115 clears the avatar, which ends at 102. The right inset of 130
        // clears the notification dot, whose far side is 122 from the right edge; the check box
        // and the remove button lie closer to that edge.
        name.transform.Stretch(115, 10, 130, 10);
        var notif = Look.Image(row.gameObject, "m_notif", "UISprite", new Color(0.9f, 0.2f, 0.2f, 1f));
        Look.Place(notif.gameObject, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(24, 24));
        notif.raycastTarget = false;
        notif.gameObject.SetActive(false);
        var check = Look.Image(row.gameObject, "CheckBox", "w_btn_1", new Color(0.8f, 0.82f, 0.88f, 1f));
        Look.Place(check.gameObject, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(40, 40));
        // A second toggle, independent of the row's own: ticking the box does not select the
        // conversation. It starts unticked.
        var box = check.gameObject.AddComponent<Toggle>();
        box.targetGraphic = check;
        var tick = Look.Fill(check.gameObject, "Tick", "w-new-button", Color.white);
        tick.raycastTarget = false;
        box.graphic = tick;
        box.isOn = false;
        var remove = Look.Button(row.gameObject, "m_btnremove", "clearButton", Color.white);
        Look.Place(remove.gameObject, new Vector2(1, 0.5f), new Vector2(-25, 0), new Vector2(40, 40));
        // A fully transparent button with the same place and size as the avatar's mask. Being
        // created later, it lies over the picture and takes the press there before the row's
        // toggle can.
        var profile = Look.Button(row.gameObject, "ShowProfile", "UISprite", new Color(0, 0, 0, 0));
        Look.Place(profile.gameObject, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        row.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the inactive template for one message: two bubble backgrounds, the text, and the date
    /// hung from the text. The row is 80 narrower than its parent and the text another 40 narrower
    /// than the row.
    /// </summary>
    private static void BuildMessageRow(GameObject view)
    {
        var row = Child(view, "MessagePrefab");
        var t = row.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(-80, 60);
        foreach (var (side, colour) in new[] { ("bubblechat_left", new Color(1f, 1f, 1f, 1f)), ("bubblechat_right", new Color(0.78f, 0.9f, 1f, 1f)) })
        {
            var bubble = Look.Image(row, side, "w_btn_1", colour);
            bubble.raycastTarget = false;
            // Both bubbles start hidden, so a copy of the row shows no background until one side
            // is switched on.
            bubble.gameObject.SetActive(false);
        }
        var text = new GameObject("text", row).AddComponent<RichText>();
        text.fontSize = 28;
        text.color = Look.Ink;
        text.enableWordWrapping = true;
        text.raycastTarget = false;
        var tt = text.transform;
        tt.anchorMin = new Vector2(0, 1);
        tt.anchorMax = new Vector2(1, 1);
        tt.pivot = new Vector2(0.5f, 1);
        tt.sizeDelta = new Vector2(-40, 40);
        // The date is a child of the text, anchored to its bottom edge with its own pivot at the
        // top. It therefore stays 8 below the last line when the text is made taller, without
        // being moved itself.
        var date = Look.Plain(text.gameObject, "datetimetext", "", 20, new Color(0.45f, 0.47f, 0.52f, 1f), TextAnchor.UpperLeft);
        var dt = date.transform;
        dt.anchorMin = new Vector2(0, 0);
        dt.anchorMax = new Vector2(1, 0);
        dt.pivot = new Vector2(0.5f, 1);
        dt.sizeDelta = new Vector2(0, 30);
        dt.anchoredPosition = new Vector2(0, -8);
        row.SetActive(false);
    }

    /// <summary>
    /// Makes the search panel across the top 520 of the conversation view. It is added after the
    /// bubble holder and therefore drawn over it, and it shares the view's mask. It starts
    /// inactive.
    /// </summary>
    private static void BuildReceiverSearch(GameObject view)
    {
        var search = Look.Image(view, "searchReceiver", "w_btn_1", new Color(0.86f, 0.88f, 0.92f, 1f));
        var st = search.transform;
        st.anchorMin = new Vector2(0, 1);
        st.anchorMax = new Vector2(1, 1);
        st.pivot = new Vector2(0.5f, 1);
        st.sizeDelta = new Vector2(0, 520);
        var nameBox = Look.Image(search.gameObject, "inputName", "w_btn_1", Color.white);
        Look.Place(nameBox.gameObject, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(760, 76));
        var input = Child(nameBox.gameObject, "SearchInput");
        input.transform.Stretch();
        var inputBg = Look.Fill(input, "BG", null, new Color(0, 0, 0, 0));
        var field = input.AddComponent<InputField>();
        field.targetGraphic = inputBg;
        var typed = Look.Plain(input, "Text", "", 28, FieldInk, TextAnchor.MiddleLeft);
        typed.richText = false;
        typed.transform.Stretch(18, 4, 18, 4);
        field.textComponent = typed;
        var hint = Look.Label(input, "Placeholder", "txtSearch", 28, new Color(0.5f, 0.52f, 0.58f, 1f), TextAnchor.MiddleLeft);
        hint.transform.Stretch(18, 4, 18, 4);
        field.placeholder = hint;
        field.characterLimit = 40;
        var results = Look.Image(search.gameObject, "resultScrollView", null, new Color(0, 0, 0, 0));
        // The top inset of 100 keeps the results below the name box, which is centred at 50, is 76
        // tall and so ends at 88.
        results.transform.Stretch(20, 20, 20, 100);
        var viewport = Child(results.gameObject, "ListViewport");
        viewport.transform.Stretch();
        viewport.AddComponent<RectMask2D>();
        var content = TopContent(viewport, "msg_s_viewContent");
        var scroll = results.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        scroll.horizontal = false;
        // The result template sits in the viewport next to the content, not in it, so it is not
        // one of the results. It starts inactive and copies must be activated.
        var prefab = Look.Image(viewport, "sResultPrefab", "w_btn_1", Color.white);
        var pt = prefab.transform;
        pt.anchorMin = new Vector2(0, 1);
        pt.anchorMax = new Vector2(1, 1);
        pt.pivot = new Vector2(0.5f, 1);
        pt.sizeDelta = new Vector2(0, 80);
        prefab.gameObject.AddComponent<Button>().targetGraphic = prefab;
        var name = new GameObject("Name", prefab.gameObject).AddComponent<RichText>();
        name.fontSize = 30;
        name.color = Look.Ink;
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        name.transform.Stretch(30, 5, 30, 5);
        prefab.gameObject.SetActive(false);
        search.gameObject.SetActive(false);
    }
}
