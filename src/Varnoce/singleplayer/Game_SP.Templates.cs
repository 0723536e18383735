/*
 * Builds the whole object tree of the offline table in code. RegisterTemplates stores one factory
 * for each layout, and BuildTable runs when a template is asked for: it creates the felt, frames,
 * meld areas, containers and draw pile, then calls BuildSeats, BuildButtons and BuildPopups, and
 * returns the root still inactive for Init to finish. Objects are looked up later by name, path or
 * child position, so names and the order of creation are part of the contract. Order also decides
 * what is drawn on top, with later siblings above earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using P = Varnoce.Mngr_GameUI_SP.Paths;

namespace Varnoce;

// The table screen's template, for both layouts: the felt, the seats with their frames,
// avatars, names and card counters, the containers, the draw pile, the meld areas, the buttons
// and the popups, each at the path the table's behaviour finds it by.
public partial class Game_SP
{
    /// <summary>The card template's size; every container scales its cards from it.</summary>
    public static readonly Vector2 CardTemplateSize = new(56, 78);

    /// <summary>Where the draw pile stands for play, from the table's centre.</summary>
    public static readonly Vector2 DeckPlace = new(0, -50);

    /// <summary>Where the full stack waits while the cards are dealt, relative to the draw pile's top card.</summary>
    public static readonly Vector2 StackDealOffset = new(793.077f, 369.3334f);

    /// <summary>
    /// Used as the anchor for nearly everything here, so positions count from the parent's middle,
    /// with x to the right and y upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The hand places by view position: 0 the user at the bottom, 1 left, 2 top, 3 right.</summary>
    internal static readonly (Vector2 Pos, Vector2 Size)[] HandPlaces =
    {
        (new(0, -405), new(1150, 240)),
        (new(-870, -10), new(110, 480)),
        (new(0, 420), new(600, 110)),
        (new(870, -10), new(110, 480)),
    };

    // The side seats keep clear of the window's edges, also once the felt has grown by its 1 %.
    private static readonly Vector2[] AvatarPlaces = { new(-800, -395), new(-870, 340), new(-400, 425), new(870, 340) };

    /// <summary>
    /// Places of the FirstPlayer containers, in the same order as HandPlaces: bottom, left, top,
    /// right. Each lies between its seat and the middle of the table.
    /// </summary>
    private static readonly Vector2[] SlotPlaces = { new(0, -170), new(-520, 60), new(0, 285), new(520, 60) };

    public static void RegisterTemplates(App app)
    {
        // The art is registered before the templates, because BuildTable asks for its sprites by
        // name.
        TableArt_SP.Register(app.Resources);
        ScoreArt.Register(app.Resources);
        foreach (var name in new[] { GameplayManager.SingleIPhone, GameplayManager.SingleIPad })
        {
            string n = name;
            bool phone = n == GameplayManager.SingleIPhone;
            // Only the factory is stored here; the objects come into being when the template is
            // requested. The root takes the template's name, and Init and HidePlayersCards look
            // for "iphone" in that name.
            app.Resources.RegisterTemplate(GameplayManager.TemplateFolder + n, parent => BuildTable(parent, n, phone));
        }
    }

    private static GameObject BuildTable(GameObject? parent, string name, bool phone)
    {
        var root = new GameObject(name, parent);
        // Kept inactive until the loader has set the table up.
        root.SetActive(false);
        root.transform.Stretch();
        // The components go on before the helpers run: BuildSeats fetches GameAvatars_SP without a
        // null check, and Init throws if Mngr_GameUI_SP is missing.
        var table = root.AddComponent<Game_SP>();
        root.AddComponent<Mngr_GameUI_SP>();
        root.AddComponent<GameAvatars_SP>();
        root.AddComponent<GameSync_SP>();

        var bg = Look.Fill(root, "BackgroundImage", null, Color.white);
        bg.sprite = Look.Art("table_felt");
        // White leaves the picture's colours as they are; if the felt's art is not found, a plain
        // green takes its place.
        if (bg.sprite is null) bg.color = new Color(0.12f, 0.42f, 0.25f, 1f);
        table.backgroundImage = bg;
        var bgo = bg.gameObject;
        // OfType drops null entries, so the list holds only sprites that were found, and SetStyle
        // can use them without a further test.
        table.backgroundSprites.AddRange(new[] { "table_felt", "table_felt_blue" }.Select(Look.Art).OfType<Sprite>());

        // Seat frames, behind everything of the seat.
        var normal = Node(bgo, "NormalHands");
        var high = Node(bgo, "HighlightHands");
        var timers = Node(bgo, "Timers");
        for (int p = 0; p < 4; p++)
        {
            var (pos, size) = HandPlaces[p];
            // The frame is 40 larger than the hand both ways, 20 on each side: the user's 1150 by
            // 240 hand gets a frame of 1190 by 280.
            var frameSize = size + new Vector2(40, 40);
            var n = Frame(normal, $"Image ({p})", TableArt_SP.SeatFrame, pos, frameSize);
            var h = Frame(high, $"Image ({p})", TableArt_SP.SeatHighlight, pos, frameSize);
            h.gameObject.SetActive(false);
            // Both arrays are filled for all four places, which SetStyle relies on when it indexes
            // them directly.
            table.normalImages[p] = n;
            table.highlightImages[p] = h;
            var clock = Node(timers, $"Timer ({p})");
            // The clock sits 70 below the middle of its seat's avatar, so moving an avatar's place
            // takes the clock along: the user's is at -395 - 70 = -465.
            Look.Place(clock, Centre, AvatarPlaces[p] + new Vector2(0, -70), new Vector2(60, 60));
            table.TimerImage[p] = Look.Image(clock, "Image", null, Look.Gold);
            table.TimerText[p] = Look.Plain(clock, "Text", "", 28, Color.white);
            clock.SetActive(false);
        }

        // Meld areas.
        var sides = Node(bgo, "Sides");
        // The borders and areas below are placed relative to this node, so a height of 0 inside it
        // is 60 on the felt.
        Look.Place(sides, Centre, new Vector2(0, 60), new Vector2(1320, 360));
        var sidesBg = Node(sides, "BG");
        sidesBg.transform.Stretch();
        var sideX = new[] { -380f, 380f };
        var border = new[] { Frame(sidesBg, "BorderLeft", TableArt_SP.MeldBorder, new(sideX[0], 0), new(580, 380)), Frame(sidesBg, "BorderRight", TableArt_SP.MeldBorder, new(sideX[1], 0), new(580, 380)) };
        table.runSides = new RunSide_SP[2];
        for (int s = 0; s < 2; s++)
        {
            var area = Node(sides, s == 0 ? "LeftSide" : "RightSide");
            // The area lies inside its 580 by 380 border and 8 lower, which leaves 10 at each
            // side, 28 above and 12 below.
            Look.Place(area, Centre, new Vector2(sideX[s], -8), new Vector2(560, 340));
            if (s == 0)
            {
                // Only the tutorial's pointer makes the own meld area take a tap.
                var areaImage = area.AddComponent<Image>();
                // Fully transparent, so nothing is drawn, yet the image still gives the button a
                // surface to be tapped on.
                areaImage.color = new Color(0, 0, 0, 0);
                area.AddComponent<Button>().onClick.AddListener(() => table.OnOwnMeldAreaTap());
            }
            var side = area.AddComponent<RunSide_SP>();
            // Gives -1 to the left side and -2 to the right, so the two differ from each other and
            // from the seat ids 0 to 3.
            side._runPlayerId = -1 - s;
            table.runSides[s] = side;
        }
        // The point the stack waits at while the cards are dealt; the draw pile's start place follows it.
        // Placed so that "DeckPosInit", set beside it, is where the stack waits for the deal.
        var middle = Node(border[0].gameObject, "DeckMiddlePosition");
        // The point's parent is the left border, so the border's x of -380 and the node's y of 60
        // are taken off: the local place is 1198.077, 259.3334. On the felt that is 25 to the
        // right of the waiting stack, and AdjustDeckAndSpawnPointsPosition takes exactly these 25
        // off again.
        Look.Place(middle, Centre, DeckPlace + StackDealOffset + new Vector2(25, 0) - new Vector2(sideX[0], 0) - sides.transform.anchoredPosition, new Vector2(25, 25));
        // The other layout's point, at the path that layout reads. The 30 added to x is the shift
        // that is subtracted when the marker is placed beside it.
        Look.Place(Node(bgo, "Border/Left/DeckMiddlePosition"), Centre, DeckPlace + new Vector2(619.2f + 30, 551.7f), new Vector2(30, 30));

        // Score labels over the meld areas: "score/total", and a tap opens the score table.
        for (int s = 0; s < 2; s++)
        {
            var b = Look.Button(bgo, s == 0 ? "PointsMe" : "PointsOpponent", TableArt_SP.Folder + TableArt_SP.Badge, Color.white);
            // The picture and its slicing are set again on the finished button, so the badge keeps
            // its corners when stretched to 260 by 46.
            b.GetComponent<Image>()!.sprite = TableArt_SP.Sprite(TableArt_SP.Badge);
            b.GetComponent<Image>()!.type = ImageType.Sliced;
            // The parent is the felt, not the meld node, but that node is centred at x 0, so the
            // same sideX values fit. The borders' top edge is at 60 + 190 = 250, and the label
            // sits across it.
            Look.Place(b.gameObject, Centre, new Vector2(sideX[s], 262), new Vector2(260, 46));
            var label = Look.Plain(b.gameObject, "Text", "0/0", 30, Look.Gold, bold: true);
            label.transform.Stretch();
            table.runSides[s].pointsText = label;
        }

        // Containers, in table order.
        var hands = new PlayerHand_SP[ContainerCount];
        for (int p = 0; p < 4; p++)
        {
            var (pos, size) = HandPlaces[p];
            var go = Node(bgo, p == 0 ? "PlayerHand" : $"PlayerHand ({p})");
            Look.Place(go, Centre, pos, size);
            hands[p] = go.AddComponent<PlayerHand_SP>();
            // For every container here, playerId equals its index in the array, and table code
            // uses the two as one. A container added or moved must keep them equal.
            hands[p].playerId = p;
        }
        var discard = Node(bgo, "DiscardPile");
        Look.Place(discard, Centre, new Vector2(0, -200), new Vector2(1000, 150));
        var slot = discard.AddComponent<Image>();
        slot.sprite = TableArt_SP.Sprite(TableArt_SP.Slot);
        slot.type = ImageType.Sliced;
        // The pile takes taps over its whole slot. NewGame makes this button interactable again at
        // each start.
        discard.AddComponent<Button>().targetGraphic = slot;
        hands[DiscardPile] = discard.AddComponent<PlayerHand_SP>();
        hands[DiscardPile].playerId = DiscardPile;
        // A raised own card reaches into the pile's slot: the hand is drawn, and takes taps, above it.
        hands[0].gameObject.SetSiblingIndex(discard.GetSiblingIndex());
        for (int s = 0; s < 4; s++)
        {
            var go = Node(bgo, $"FirstPlayer{s}");
            Look.Place(go, Centre, SlotPlaces[s], new Vector2(60, 100));
            // Four containers follow one another from index 5, one for each seat, so seat s finds
            // its place at 5 + s.
            hands[5 + s] = go.AddComponent<PlayerHand_SP>();
            hands[5 + s].playerId = 5 + s;
        }
        var pots = Node(bgo, "Pots");
        Look.Place(pots, Centre, new Vector2(0, 185), new Vector2(110, 110));
        hands[Pots] = pots.AddComponent<PlayerHand_SP>();
        hands[Pots].playerId = Pots;

        // The draw pile: its stack edge, its top card's slot and the count on its number badge.
        var holder = Node(bgo, "DeckHolder");
        Look.Place(holder, Centre, DeckPlace, new Vector2(90, 125));
        var deckImage = Look.Image(holder, "CardDeck", null, Color.white);
        var deckGo = deckImage.gameObject;
        // The same offsets are used by PlaceDeckAfterLoad for the phone layout, so a change here
        // has to be made there too, or a loaded table's pile would jump.
        Look.Place(deckGo, Centre, new Vector2(3.8f, 3.7f), new Vector2(90, 125));
        var edge = Look.Image(holder, "ThreeDEffect", null, Color.white);
        // The stack's picture is 6 larger than the top card both ways and set a little lower, so
        // its rim shows around the card.
        Look.Place(edge.gameObject, Centre, new Vector2(2.1f, -3.1f), new Vector2(96, 131));
        // The stack's second picture: a faint shadow under its lower edge.
        var edgeChild = Look.Image(edge.gameObject, "Shade", null, new Color(0, 0, 0, 0.12f));
        // The insets run left, bottom, right, top. With the edge 131 high, 124 from the top and -4
        // at the bottom leave a strip 11 high that reaches 4 below the edge.
        edgeChild.transform.Stretch(4, -4, -2, 124);
        edgeChild.raycastTarget = false;
        edge.raycastTarget = false;
        // The edge was created after the top card, so it is moved to the front of the sibling
        // order to be drawn behind it.
        edge.gameObject.SetAsFirstSibling();
        var deckView = deckGo.AddComponent<CardDeck_SP>();
        deckGo.AddComponent<Button>().targetGraphic = deckImage;
        deckView.image = deckImage;
        deckView.threeDEffectImage = edge.gameObject;
        var top = Node(deckGo, "TopCard");
        Look.Place(top, Centre, Vector2.Zero, new Vector2(90, 125));
        // The top card's slot is itself a container, so a card lying on the pile is laid out by
        // the same class as a hand.
        hands[DrawPileHolder] = top.AddComponent<PlayerHand_SP>();
        hands[DrawPileHolder].playerId = DrawPileHolder;
        var badge = Look.Image(deckGo, "NumberBackground", null, Color.white);
        badge.sprite = TableArt_SP.Sprite(TableArt_SP.Badge);
        badge.type = ImageType.Sliced;
        // The badge covers the middle of the pile; without this it would catch taps meant for the
        // deck's button.
        badge.raycastTarget = false;
        Look.Place(badge.gameObject, Centre, new Vector2(0, 0), new Vector2(70, 44));
        var count = Look.Plain(badge.gameObject, "CardsRemains", "", 28, Color.white, bold: true);
        count.transform.Stretch();
        // With a canvas of its own the number can be sorted above the cards. AbovePileCount gives
        // the popups an order one higher than the count's.
        count.gameObject.AddComponent<Canvas>();
        deckView.cardsRemains = count;
        table.cardDeckObj = deckGo;
        table.cardDeckPos = deckGo.transform.localPosition;
        // The scale that brings a card from the template's width to the pile's: 90 / 56 is about
        // 1.607, and the height follows as 78 × 1.607, about 125.
        table.CardsScale_Deck_Value = 90f / CardTemplateSize.X;

        var spawn = Node(bgo, "SpawnPoint");
        Look.Place(spawn, Centre, DeckPlace + StackDealOffset, new Vector2(10, 10));
        table.spawnPoint = spawn;
        // Starts at the same place as SpawnPoint, 793.077, 319.3334. This marker is placed again
        // whenever InitialDeckPosition is read, whereas SpawnPoint is the fixed reference for a
        // loaded table.
        Look.Place(Node(bgo, "DeckPosInit"), Centre, DeckPlace + StackDealOffset, new Vector2(10, 10));
        table.playerHands = hands.ToList();

        // Called after the containers, so the avatars and counters are later siblings and lie
        // above the hands where they meet.
        BuildSeats(table, bgo);

        table.whichPlayerTurnText = Look.Plain(bgo, "TurnText", "", 40, Color.white, bold: true);
        // In the corner between West's frame, the own avatar and the own hand's tray, clear of all three.
        Look.Place(table.whichPlayerTurnText.gameObject, Centre, new Vector2(-740, -303), new Vector2(420, 60));
        table.whichPlayerTurnText.supportRichText = true;

        BuildButtons(table, bgo);
        // The popups hang on the root instead of the felt, so the felt's slow zoom does not scale
        // them.
        BuildPopups(table, root);

        // The card template the pool copies.
        table.cardTemplate = CardObjects<Card_SP>.Build<Draggable_SP>(root, bgo, P.CardTemplate, CardTemplateSize).Template;
        return root;
    }

    /// <summary>
    /// A path with slashes creates the steps in between, and a path that already exists returns the
    /// existing object, so asking twice gives no duplicate.
    /// </summary>
    private static GameObject Node(GameObject parent, string path) => parent.FindOrCreate(path);

    private static Image Frame(GameObject parent, string name, string sprite, Vector2 pos, Vector2 size)
    {
        var img = Look.Image(parent, name, null, Color.white);
        // Slicing keeps the corners in shape at any size, which lets one sprite serve frames as
        // different as 1190 by 280 and 150 by 520.
        img.sprite = TableArt_SP.Sprite(sprite);
        img.type = ImageType.Sliced;
        // Frames are decoration and must not take taps from what lies beneath them.
        img.raycastTarget = false;
        Look.Place(img.gameObject, Centre, pos, size);
        return img;
    }

    private static void BuildSeats(Game_SP table, GameObject bgo)
    {
        var avatars = Node(bgo, "Avatars");
        var counts = Node(bgo, "CardCount");
        var look = table.GetComponent<GameAvatars_SP>()!;
        for (int p = 0; p < 4; p++)
        {
            var seat = Node(avatars, $"Player{p}");
            Look.Place(seat, Centre, AvatarPlaces[p], new Vector2(110, 110));
            var area = Node(seat, "Holder");
            area.transform.Stretch();
            var frame = Look.Image(area, "Frame", null, Look.Gold);
            // Negative insets make the ring 5 larger on every side, 120 around a picture of 110.
            // It is created before the picture and so shows only as a rim.
            frame.transform.Stretch(-5, -5, -5, -5);
            frame.circular = true;
            var picture = Look.Image(area, "Picture", null, Color.white);
            picture.transform.Stretch();
            picture.circular = true;
            area.AddComponent<Button>().targetGraphic = picture;
            look.avatarImages[p] = picture;
            // The holder, not the seat, is what AvatarReset switches off and on, so the name and
            // the badge beside it stay visible during the blink.
            look.avatars[p] = area.transform;
            var badge = Look.Image(seat, "Badge", null, Color.white);
            Look.Place(badge.gameObject, Centre, new Vector2(-48, -48), new Vector2(36, 36));
            badge.gameObject.SetActive(false);
            look.avatarBagdes[p] = badge;
            var names = Node(seat, "Name");
            Look.Place(names, Centre, new Vector2(0, -78), new Vector2(220, 40));
            var hidden = Look.Plain(names, $"PName{p}_NotDisplayed", "", 26, Color.white);
            // The label is disabled but its object stays active, so it can still be found and hold
            // a text without drawing it.
            hidden.enabled = false;
            var shown = Look.Plain(names, $"PlayerName{p}", "", 28, Color.white, bold: true);
            shown.transform.Stretch();
            shown.supportRichText = true;

            var counter = Node(counts, $"P{p}");
            var c = Look.Image(counter, "Background", null, Color.white);
            c.sprite = TableArt_SP.Sprite(TableArt_SP.Badge);
            c.type = ImageType.Sliced;
            c.transform.Stretch();
            // The counter leans towards the table's middle at the side seats: the right one is at
            // 870 - 62 = 808, the left one at -870 + 62 = -808.
            Look.Place(counter, Centre, AvatarPlaces[p] + new Vector2(p == 3 ? -62 : 62, 48), new Vector2(58, 40));
            Look.Plain(counter, "Text", "0", 26, Color.white, bold: true).transform.Stretch();
            // The user sees the own hand; only the other seats show a count.
            if (p == 0) counter.SetActive(false);
        }
        // Only the user's frame is kept here. The path must match the names given in the loop
        // above, since the result is used without a null check.
        look.AvatarFrames = avatars.Find("Player0/Holder/Frame")!.GetComponent<Image>();
    }

    private static void BuildButtons(Game_SP table, GameObject bgo)
    {
        var menuButton = Look.Button(bgo, "MenuButton", "dblue_button", Color.white);
        Look.Place(menuButton.gameObject, Centre, new Vector2(905, 510), new Vector2(72, 56));
        var icon = Look.Image(menuButton.gameObject, "Icon", "ic_menu", Color.white);
        icon.transform.Stretch(14, 8, 14, 8);
        icon.raycastTarget = false;
        var menu = Look.Image(menuButton.gameObject, "SingleplayerMenu", null, Color.white);
        menu.sprite = TableArt_SP.Sprite(TableArt_SP.Panel);
        menu.type = ImageType.Sliced;
        // The menu is a child of its button and is placed from there: 905 - 130 and 510 - 160 put
        // its middle at 775, 350 on the felt.
        Look.Place(menu.gameObject, Centre, new Vector2(-130, -160), new Vector2(300, 250));
        var close = Look.Button(menu.gameObject, "CloseMenu", "close_button", Color.white);
        Look.Place(close.gameObject, Centre, new Vector2(125, 100), new Vector2(44, 44));
        var score = Look.Button(menu.gameObject, "Score", "dblue_button", Color.white, "txtScore", 32);
        Look.Place(score.gameObject, Centre, new Vector2(0, 20), new Vector2(240, 70));
        var exit = Look.Button(menu.gameObject, "Exit", "w-new-button", Color.white, "txtQuit", 32);
        Look.Place(exit.gameObject, Centre, new Vector2(0, -70), new Vector2(240, 70));
        // Its buttons are built first and the menu is hidden afterwards, so they appear together
        // with it when it opens.
        menu.gameObject.SetActive(false);

        SortButtons.Build<SortButtonsState_SP>(bgo);

        var back = Look.Button(bgo, "ReturnRunsToHand", "w-new-button", Color.white);
        // Lies within the lower part of the left meld border, which ends at 60 - 190 = -130 on the
        // felt; the button covers -125 to -65.
        Look.Place(back.gameObject, Centre, new Vector2(-380, -95), new Vector2(300, 60));
        var backText = Look.Plain(back.gameObject, "Text", "", 28, Color.white, bold: true);
        backText.transform.Stretch();
        backText.supportRichText = true;
        back.gameObject.SetActive(false);

        var bwc = Node(bgo, "BWCHolder");
        bwc.transform.Stretch();
        bwc.SetActive(false);

        var show = Look.Button(bgo, "ShowCardsButton", "dblue_button", Color.white);
        Look.Place(show.gameObject, Centre, new Vector2(905, 440), new Vector2(72, 56));
        Look.Image(show.gameObject, "Icon", "w_user", Color.white).transform.Stretch(16, 8, 16, 8);
        show.onClick.AddListener(() => table.ShowComputerCards());
        table.go_showCardsButton = show.gameObject;
        // Hidden by default; OnEnable shows it for testers or in test mode. It stands 70 below the
        // menu button in the same column.
        show.gameObject.SetActive(false);
    }

    private static void BuildPopups(Game_SP table, GameObject root)
    {
        var popUp = Look.Image(root, P.PopUp, null, Color.white);
        popUp.sprite = TableArt_SP.Sprite(TableArt_SP.Panel);
        popUp.type = ImageType.Sliced;
        popUp.raycastTarget = false;
        // Over the discard row, so the draw pile stays in sight; it lets taps through.
        Look.Place(popUp.gameObject, Centre, new Vector2(0, -200), new Vector2(900, 150));
        var text = Look.Plain(popUp.gameObject, "Text", "", 38, Color.white, bold: true);
        text.transform.Stretch(30, 14, 30, 14);
        text.enableWordWrapping = true;
        text.supportRichText = true;
        table.popUp = popUp.gameObject;
        // Without its own order the message would lie under the pile's count, which is sorted
        // above ordinary siblings.
        AbovePileCount(popUp.gameObject);

        var rule = Look.Image(root, P.RulePopUp, null, Color.white);
        rule.sprite = TableArt_SP.Sprite(TableArt_SP.Panel);
        rule.type = ImageType.Sliced;
        Look.Place(rule.gameObject, Centre, new Vector2(0, 60), new Vector2(900, 300));
        // An invisible first child that holds position 0, so the title is child 1 and the text
        // child 2, as Start expects. Leaving it out would shift both lookups.
        Look.Image(rule.gameObject, "Shade", null, new Color(0, 0, 0, 0)).raycastTarget = false;
        // Of the panel's 300, the title takes the top part, 300 - 200 - 20 = 80 high. The text
        // below ends 110 from the top, so 10 stays free between them.
        Look.Plain(rule.gameObject, "Title", "", 40, Look.Gold, bold: true).transform.Stretch(30, 200, 30, 20);
        var ruleText = Look.Plain(rule.gameObject, "Text", "", 32, Color.white);
        ruleText.transform.Stretch(30, 20, 30, 110);
        ruleText.enableWordWrapping = true;
        table.rulePopUp = rule.gameObject;
        AbovePileCount(rule.gameObject);

        ScoreCanvas_SP.Build(root).AddComponent<ScoreCanvas_SP>();
        BigScoreCanvas_SP.Build(root).AddComponent<BigScoreCanvas_SP>();

        var shuffle = Node(root, P.ShuffleCards);
        shuffle.transform.Stretch();
        shuffle.AddComponent<ShuffleCards_SP>();
        // The canvas on the shared parent lifts the three popups inside it together.
        AbovePileCount(shuffle);
        for (int i = 1; i <= 3; i++)
        {
            var p = BuildShade(shuffle, $"ShufflePopup-{i}");
            Look.Place(Look.Button(p, "ManualButton", "dblue_button", Color.white).gameObject, Centre, new Vector2(-150, 0), new Vector2(240, 80));
            // The second popup offers only the manual choice; the first and third have both
            // buttons.
            if (i != 2) Look.Place(Look.Button(p, "AutomaticButton", "dblue_button", Color.white).gameObject, Centre, new Vector2(150, 0), new Vector2(240, 80));
        }

        var big = BuildShade(root, P.BigPopUp);
        var bigPanel = Look.Image(big, "PopUp", null, Color.white);
        bigPanel.sprite = TableArt_SP.Sprite(TableArt_SP.Panel);
        bigPanel.type = ImageType.Sliced;
        Look.Place(bigPanel.gameObject, Centre, new Vector2(0, 40), new Vector2(1000, 420));
        var lesson = Look.Plain(bigPanel.gameObject, "Text", "", 40, Color.white);
        lesson.transform.Stretch(50, 130, 50, 40);
        lesson.enableWordWrapping = true;
        // The table keeps the lesson's text directly, so it can be changed while the popup is
        // hidden.
        table.learnHowToPlayPopUpText = lesson;
        var next = Look.Button(bigPanel.gameObject, "Continue", "w-new-button", Color.white, "txtNext", 36);
        Look.Place(next.gameObject, Centre, new Vector2(150, -140), new Vector2(260, 80));
        next.onClick.AddListener(() => table.ClickLearnPopUp());
        Look.Place(Look.Button(bigPanel.gameObject, "Skip", "dblue_button", Color.white, "txtSkipTutorial", 36).gameObject, Centre, new Vector2(-150, -140), new Vector2(260, 80));
        table.learnHowToPlayPopUp = big;
        AbovePileCount(big);
        // This layer starts as a bare shade without content of its own.
        AbovePileCount(BuildShade(root, P.OptionsPopUp));

        var exit = BuildShade(root, P.ExitGamePopup);
        AbovePileCount(exit);
        var holder = Node(exit, "Holder");
        Look.Place(holder, Centre, Vector2.Zero, new Vector2(820, 380));
        var bg = Look.Image(holder, "Background", null, Color.white);
        bg.sprite = TableArt_SP.Sprite(TableArt_SP.Panel);
        bg.type = ImageType.Sliced;
        bg.transform.Stretch();
        var red = Look.Image(bg.gameObject, "RedBorder", null, new Color(0.9f, 0.2f, 0.2f, 1f));
        red.sprite = TableArt_SP.Sprite(TableArt_SP.SeatFrame);
        red.type = ImageType.Sliced;
        red.transform.Stretch(-6, -6, -6, -6);
        red.raycastTarget = false;
        // The red rim starts hidden and, drawn 6 beyond the background, would frame the whole
        // question when shown.
        red.gameObject.SetActive(false);
        var texts = Node(holder, "ExitTexts");
        texts.transform.Stretch(30, 140, 30, 30);
        // The two labels fill the same space, so one of them has to be hidden:
        // CheckAndSetExitBehaviour shows child 0 and hides child 1.
        Look.Label(texts, "0", "txtAreYouSureYouWantToExit", 40, Color.white).transform.Stretch();
        Look.Label(texts, "1", "txtAreYouSureYouWantToExit", 40, Color.white).transform.Stretch();
        Look.Place(Look.Button(holder, "YesButton", "w-new-button", Color.white, "txtYes", 36).gameObject, Centre, new Vector2(-170, -110), new Vector2(260, 80));
        Look.Place(Look.Button(holder, "NoButton", "dblue_button", Color.white, "txtNo", 36).gameObject, Centre, new Vector2(170, -110), new Vector2(260, 80));

        var translator = Node(root, "TranslatorMenu");
        // Stays hidden until NewGame shows it for a logged-in user.
        translator.SetActive(false);
        table.translatorMenu = translator;
        // A transparent layer over the screen that draws nothing but takes taps while it is
        // active. NewGame switches it off at each start.
        var blocker = Look.Fill(root, "TouchDeactivation", null, new Color(0, 0, 0, 0));
        blocker.gameObject.SetActive(false);
        table.touchDeactivation = blocker.gameObject;
        var hand = Look.Image(root, "Hand", null, Color.white);
        hand.sprite = TableArt_SP.Sprite(TableArt_SP.PointingHand);
        Look.Place(hand.gameObject, Centre, Vector2.Zero, new Vector2(120, 150));
        // The fingertip is the hand's anchor point: the hand reaches up from below what it marks,
        // so the marked card's index stays in sight.
        hand.transform.pivot = new Vector2(0.5f, 1f);
        // The hand points at something to be tapped, so the tap has to pass through it.
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        table.handObject = hand.gameObject;
    }

    /// <summary>A popup layer drawn above the draw pile's count, which stays above the cards through the deal.</summary>
    private static void AbovePileCount(GameObject layer)
    {
        var canvas = layer.AddComponent<Canvas>();
        // Makes the layer sort by its own number instead of its place in the tree; without it the
        // order below would have no effect.
        canvas.overrideSorting = true;
        canvas.sortingOrder = CardDeck_SP.CountOnTopOrder + 1;
    }

    /// <summary>A hidden full-screen layer with a shade that takes the taps behind it.</summary>
    private static GameObject BuildShade(GameObject parent, string name)
    {
        // The popup's content is added as children of the shade, so hiding or showing the shade
        // does the same to everything in it.
        var shade = Look.Fill(parent, name, null, Look.Shade);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
