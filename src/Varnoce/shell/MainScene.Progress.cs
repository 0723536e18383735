/*
 * Builds the object trees of four parts of the interface: the level-up popup, the progress area of
 * the own profile, the statistics on the player card and the rankings popup. BuildCanvas calls
 * three of the methods once the screen objects exist, and BuildContentHolders calls
 * BuildCardStatistics while it fills the user info panel. Each method creates named children,
 * places them and leaves some hidden for a later state. The popup, the card and the rankings get
 * their behaviour component last, when the children it works on are in place. BuildProfileProgress
 * instead adds to what BuildProfile has already laid out, so it has to run after it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The level-up popup, the own profile's badges and statistics pages, and the player card's
// statistics pages. Parts already placed are kept, so the profile's own layout may come first.
public static partial class MainScene
{
    private static void BuildLevelUp(GameObject screen)
    {
        // The shade takes the pointer, so taps beside the card don't reach the screens below this
        // one.
        var shade = Look.Fill(screen, "Shade", null, Look.Shade);
        shade.raycastTarget = true;
        var bg = Child(screen, "BG");
        bg.transform.Stretch();
        var sun = Look.Image(bg, "sunburstBig", "sunburst", new Color(1f, 0.85f, 0.4f, 0.22f));
        Look.Place(sun.gameObject, Centre, Vector2.Zero, new Vector2(2400, 2400));
        sun.raycastTarget = false;

        var background = Child(screen, "Background");
        Look.Place(background, Centre, Vector2.Zero, new Vector2(1100, 760));
        background.AddComponent<CanvasGroup>();
        // The two points mark the ends of the card's travel: initPoint has the same place as the
        // Holder's start, 1200 above the centre, and endPoint is the centre itself. Move initPoint
        // and the Holder together.
        Look.Place(Child(background, "initPoint"), Centre, new Vector2(0, 1200), new Vector2(10, 10));
        Look.Place(Child(background, "endPoint"), Centre, Vector2.Zero, new Vector2(10, 10));
        var burst = Look.Image(background, "sunburstBig", "sunburst", new Color(1f, 0.9f, 0.5f, 0.55f));
        Look.Place(burst.gameObject, Centre, Vector2.Zero, new Vector2(1000, 1000));
        burst.raycastTarget = false;
        // Burst and glow start inactive, so only the wide, faint sunburst on BG shows when the
        // screen opens.
        burst.gameObject.SetActive(false);
        var glow = Look.Image(background, "bgburst", null, new Color(1f, 0.95f, 0.7f, 0.5f));
        glow.sprite = Look.Glow();
        Look.Place(glow.gameObject, Centre, Vector2.Zero, new Vector2(820, 820));
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);

        var holder = Look.Button(background, "Holder", "w_btn_1", Look.Panel);
        // At y 1200 and 520 tall, the card's lower edge is 940 above the centre, well clear of the
        // Background area, which ends 380 above it.
        Look.Place(holder.gameObject, Centre, new Vector2(0, 1200), new Vector2(720, 520));
        var h = holder.gameObject;
        // The title image is fully transparent, yet its label still draws, because a graphic's
        // colour doesn't pass to its children.
        var title = Look.Image(h, "Title", "dblue_button", new Color(1, 1, 1, 0));
        Look.Place(title.gameObject, Centre, new Vector2(0, 250), new Vector2(620, 130));
        Look.Label(title.gameObject, "Text", "txtLevelUp", 52, Color.white, bold: true).transform.Stretch(10, 6, 10, 6);
        // Club, PlayerLevel and PlayerRule are built inactive, so the card at first shows only its
        // title and the level caption.
        var club = Look.Label(h, "Club", "txtClub", 34, Look.Navy, bold: true);
        Look.Place(club.gameObject, Centre, new Vector2(0, 140), new Vector2(600, 60));
        club.gameObject.SetActive(false);
        Look.Place(Look.Label(h, "LevelCaption", "txtLevel", 40, Look.Ink, bold: true).gameObject, Centre, new Vector2(0, 90), new Vector2(600, 60));
        // Look.Plain is given finished text where Look.Label is given a text key; this one starts
        // empty because the level is known only at run time.
        var level = Look.Plain(h, "PlayerLevel", "", 190, Helper.StrToColor(LevelUp.PlayerColour), bold: true);
        Look.Place(level.gameObject, Centre, new Vector2(0, -40), new Vector2(600, 210));
        level.gameObject.SetActive(false);
        var rule = Look.Plain(h, "PlayerRule", "", 44, Look.Navy, bold: true);
        Look.Place(rule.gameObject, Centre, new Vector2(0, -190), new Vector2(600, 64));
        rule.gameObject.SetActive(false);

        // Added after the tree is complete. The order of the two sprites matters to code that
        // picks one by index: 0 is dblue_button, 1 is w-new-button.
        var popup = screen.AddComponent<LevelUp>();
        popup.imgToShow = new[] { Look.Art("dblue_button"), Look.Art("w-new-button") };
        // The whole card is the button, so a tap anywhere on it resets the popup.
        holder.onClick.AddListener(() => popup.ResetUI());
    }

    /// <summary>The own profile's two badges and its two statistics pages of six labels after the page's caption.</summary>
    private static void BuildProfileProgress(GameObject profile)
    {
        // Child finds the path or creates it, so a content area made earlier is reused with its
        // layout.
        var content = Child(profile, "Panel/Content");
        // A zero sizeDelta alone doesn't prove the rect is unplaced, since a stretched one has it
        // too. Only with equal anchors as well is the rect really of no size, and only then is it
        // stretched here.
        if (content.transform.sizeDelta == Vector2.Zero && content.transform.anchorMax == content.transform.anchorMin)
            content.transform.Stretch(0, 0, 0, 120);
        var badges = Child(content, "Badges");
        // Here and below, a zero sizeDelta is read as "not placed yet"; a part that already has a
        // size keeps its position.
        if (badges.transform.sizeDelta == Vector2.Zero) Look.Place(badges, Centre, new Vector2(460, 150), new Vector2(260, 110));
        // Unless already placed, both badges get the same spot, so only one of them can be shown
        // at a time.
        foreach (var (name, key) in new[] { ("pBadgeITA", "txtClassic"), ("pBadgeQAR", "txtProfessional") })
        {
            // Falls back to a new image when the badge is missing or has no Image component.
            var b = badges.Find(name)?.GetComponent<Image>() ?? Look.Image(badges, name, null, Color.white);
            if (b.transform.sizeDelta == Vector2.Zero) Look.Place(b.gameObject, Centre, new Vector2(-60, 10), new Vector2(90, 90));
            b.preserveAspect = true;
            if (b.gameObject.Find("Rule") is null)
                Look.Place(Look.Label(b.gameObject, "Rule", key, 20, Look.Ink).gameObject, Centre, new Vector2(0, -62), new Vector2(130, 30));
            // Made before the SubLevel label at the same corner, so that the number is drawn over
            // its backing. The backing starts hidden, as there is no number yet.
            var sub = Look.Image(b.gameObject, "SubLevelBack", null, Look.Navy);
            Look.Place(sub.gameObject, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(34, 34));
            sub.raycastTarget = false;
            sub.gameObject.SetActive(false);
            Look.Place(Look.Plain(b.gameObject, "SubLevel", "", 24, Look.Gold, bold: true).gameObject, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(34, 34));
            Look.Place(Look.Label(b.gameObject, "LevelCaption", "txtLevel", 22, Look.Ink).gameObject, Centre, new Vector2(160, 22), new Vector2(150, 30));
            Look.Place(Look.Plain(b.gameObject, "LevelValue", "", 34, Look.Navy, bold: true).gameObject, Centre, new Vector2(160, -10), new Vector2(150, 40));
            Look.Place(Look.Plain(b.gameObject, "Progress", "", 22, Look.Ink).gameObject, Centre, new Vector2(160, -40), new Vector2(190, 30));
        }
        // The loop above guarantees that this badge exists. Hiding it leaves the classic badge as
        // the one first shown.
        badges.Find("pBadgeQAR")!.SetActive(false);

        var stats = Child(content, "Statistics_ScrollView");
        if (stats.transform.sizeDelta == Vector2.Zero) Look.Place(stats, Centre, new Vector2(0, -200), new Vector2(1300, 300));
        // The pages sit side by side: 600 wide around -325 and 325, they span -625 to -25 and 25
        // to 625, which fits the 1300 wide area with a gap of 50.
        foreach (var (page, x, key) in new[] { ("pItalianStats", -325f, "txtClassic"), ("pQatariStats", 325f, "txtProfessional") })
        {
            var p = Child(stats, page);
            if (p.transform.sizeDelta == Vector2.Zero) Look.Place(p, Centre, new Vector2(x, -30), new Vector2(600, 200));
            if (p.Find("Rule") is null)
                Look.Place(Look.Label(p, "Rule", key, 30, Look.Ink, bold: true).gameObject, Centre, new Vector2(0, 70), new Vector2(560, 50));
            // Pins the child order whatever the page held before: Rule at 0, then Stat0 at 1 up to
            // Stat5 at 6. Other children end up behind these, so the labels can be reached by
            // index.
            p.Find("Rule")!.transform.SetSiblingIndex(0);
            // Statistics.Captions needs at least six entries, or the lookup below throws.
            for (int i = 0; i < 6; i++)
            {
                // The caption is translated here, at build time, because Look.Plain takes the text
                // as it is. Build sets up the LocalizationService before the canvas for such
                // lookups.
                var label = Look.Plain(p, "Stat" + i, LocalizationService.sGetTextByKey(Statistics.Captions[i]), 26, Look.Ink, TextAnchor.MiddleLeft);
                // Fills two columns of three, downwards first: i = 1 lands at (-140, -24) and i =
                // 4 at (150, -24).
                Look.Place(label.gameObject, Centre, new Vector2(i < 3 ? -140 : 150, 20 - (i % 3) * 44), new Vector2(280, 40));
                label.transform.SetSiblingIndex(i + 1);
            }
        }
    }

    /// <summary>The player card's statistics: a paged view of the Italian and the Qatari values under their captions.</summary>
    private static void BuildCardStatistics(GameObject holder)
    {
        var stats = Child(holder, "Statistics");
        Look.Place(stats, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(560, 420));
        var view = Child(stats, "Scroll View");
        view.transform.Stretch();
        // Clips the pages to the view, so the one scrolled out doesn't show beside the card.
        view.AddComponent<RectMask2D>();
        // An invisible image still receives the pointer, which gives drags something to hit
        // between the labels.
        view.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var container = Child(view, "Container");
        var scroll = view.AddComponent<PageScroll>();
        scroll.content = container.transform;
        foreach (var (page, key) in new[] { ("ItalianStats", "txtClassic"), ("QatariStats", "txtProfessional") })
        {
            var p = Child(container, page);
            Look.Place(Look.Label(p, "Rule", key, 30, Look.Navy, bold: true).gameObject, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 50));
            // Values and captions are made in separate loops, so on a new page the children run
            // Rule, Value0 to Value5, then Caption0 to Caption5. Merging the loops would mix them
            // and shift the indices.
            for (int i = 0; i < 6; i++)
                Look.Place(Look.Plain(p, "Value" + i, "0", 28, Look.Navy, TextAnchor.MiddleRight, bold: true).gameObject, new Vector2(0.5f, 1), new Vector2(150, -90 - i * 52), new Vector2(200, 46));
            for (int i = 0; i < 6; i++)
            {
                var cap = Look.Label(p, "Caption" + i, Statistics.Captions[i], 26, Look.Ink, TextAnchor.MiddleLeft);
                // Uses the same row formula as the values, which must stay equal: row 2 is at -194
                // in both. Across, the caption spans -270 to 50 and the value 50 to 250, so they
                // meet without overlapping.
                Look.Place(cap.gameObject, new Vector2(0.5f, 1), new Vector2(-110, -90 - i * 52), new Vector2(320, 46));
            }
        }
        // Sits on the Statistics object above both pages and is added once they are filled.
        stats.AddComponent<Statistics>();
    }
}

public static partial class MainScene
{
    /// <summary>The rankings popup: its title and stars, the three rule tabs, the own-rank toggle and the list of rows.</summary>
    private static void BuildRankings(GameObject screen)
    {
        Look.Fill(screen, "Shade", null, Look.Shade);
        var popup = Look.Image(screen, "Popup", "w_btn_1", Look.Panel).gameObject;
        Look.Place(popup, Centre, new Vector2(0, -20), new Vector2(1300, 900));
        foreach (var (name, x) in new[] { ("Lstars", -470f), ("Rstars", 470f) })
        {
            var star = Look.Image(popup, name, null, new Color(1f, 0.8f, 0.2f, 0.9f));
            star.sprite = Look.Glow();
            Look.Place(star.gameObject, Centre, new Vector2(x, 440), new Vector2(300, 300));
            star.raycastTarget = false;
            // At scale zero the star is active but invisible until something scales it up; the
            // title image below starts the same way.
            star.transform.localScale = Vector3.Zero;
        }
        var title = Look.Image(popup, "Title_img", null, Color.white);
        Look.Place(title.gameObject, Centre, new Vector2(0, 450), new Vector2(1280, 280));
        title.raycastTarget = false;
        title.transform.localScale = Vector3.Zero;
        Look.Place(Look.Label(popup, "Title_txt", "txtGeneral", 38, Look.Navy, bold: true).gameObject, Centre, new Vector2(0, 330), new Vector2(600, 56));

        // Creates SelectionGrp on the way to the nested object. The next line finds that same
        // group and gives it its size, which the tabs then fill.
        var tabs = Child(popup, "SelectionGrp/Toggle_RuleBtns");
        Look.Place(Child(popup, "SelectionGrp"), Centre, new Vector2(0, 250), new Vector2(1200, 90));
        tabs.transform.Stretch();
        var group = tabs.AddComponent<ToggleGroup>();
        // Three tabs, 340 wide and 380 apart, leave gaps of 40. RamadanToggle shares x 0 with
        // ItalianToggle, which works only while it stays hidden.
        foreach (var (name, key, x) in new[] { ("GeneralToggle", "txtGeneral", -380f), ("ItalianToggle", "txtClassic", 0f), ("QatariToggle", "txtProfessional", 380f), ("RamadanToggle", "txtGeneral", 0f) })
        {
            var bg = Look.Image(tabs, name, "w_btn_1", new Color(0.86f, 0.88f, 0.93f, 1f));
            Look.Place(bg.gameObject, Centre, new Vector2(x, 0), new Vector2(340, 80));
            // Made before the text, so the highlight covers the tab's background but not its
            // label. It ignores the pointer, so clicks reach the background.
            var on = Look.Image(bg.gameObject, "On", "dblue_button", Color.white);
            on.transform.Stretch();
            on.raycastTarget = false;
            Look.Label(bg.gameObject, "Text", key, 32, Look.Ink, bold: true).transform.Stretch(8, 4, 8, 4);
            var t = bg.gameObject.AddComponent<Toggle>();
            t.targetGraphic = bg;
            t.graphic = on;
            t.group = group;
            // Picks the first tab without raising the change event, so no listener runs during the
            // build.
            t.SetIsOnWithoutNotify(name == "GeneralToggle");
            // The seasonal tab is known but not offered.
            if (name == "RamadanToggle") bg.gameObject.SetActive(false);
        }

        // This toggle joins no group, so it can be on together with any rule tab.
        var mine = Look.Image(popup, "btnMyRank", "w_btn_1", new Color(0.86f, 0.88f, 0.93f, 1f));
        Look.Place(mine.gameObject, Centre, new Vector2(-420, -395), new Vector2(320, 80));
        var mineOn = Look.Image(mine.gameObject, "On", "w-new-button", Color.white);
        mineOn.transform.Stretch();
        mineOn.raycastTarget = false;
        Look.Label(mine.gameObject, "Text", "txtMyRank", 30, Look.Ink, bold: true).transform.Stretch(8, 4, 8, 4);
        var mineToggle = mine.gameObject.AddComponent<Toggle>();
        mineToggle.targetGraphic = mine;
        mineToggle.graphic = mineOn;
        var ok = Look.Button(popup, "btnOk", "dblue_button", Color.white, "txtOk", 36);
        Look.Place(ok.gameObject, Centre, new Vector2(420, -395), new Vector2(260, 80));
        Look.Button(popup, "btnHallOfFame", "w_btn_1", Color.white).gameObject.SetActive(false);

        var list = Child(popup, "ListRanking");
        Look.Place(list, Centre, new Vector2(0, -60), new Vector2(1200, 560));
        var scroll = Child(list, "ListScrollView");
        scroll.transform.Stretch();
        var sr = scroll.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var port = Child(scroll, "ListViewPort");
        port.transform.Stretch();
        port.AddComponent<RectMask2D>();
        // Transparent but hit by the pointer, so a drag that starts between or below the rows
        // still scrolls the list.
        port.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var content = Child(port, "r_viewContent");
        var ct = content.transform;
        // Anchored across the top edge with its pivot there, so the content keeps the viewport's
        // width and grows downwards as rows are added.
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = Vector2.Zero;
        // The group sets each row's width but leaves the height to the row. With rows of 84 and a
        // spacing of 6, ten rows need 10 * 84 + 9 * 6 = 894, more than the 560 of the list, so
        // they scroll.
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6;
        v.childControlWidth = true;
        v.childControlHeight = false;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.viewport = port.transform;
        sr.content = ct;

        // The row pattern hangs under the list, not in the content, so the layout neither places
        // it nor counts its height. It is switched off at the end, so it doesn't show in the list
        // itself.
        var row = Look.Image(list, "rowPrefab", "w_btn_1", Color.white).gameObject;
        row.transform.sizeDelta = new Vector2(1180, 84);
        var place = Look.Plain(row, "place", "", 36, Look.Navy, bold: true);
        Look.Place(place.gameObject, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(110, 70));
        var nameLabel = Look.Plain(row, "name", "", 34, Look.Ink, TextAnchor.MiddleLeft);
        Look.Place(nameLabel.gameObject, new Vector2(0, 0.5f), new Vector2(520, 0), new Vector2(560, 70));
        var wins = Look.Plain(row, "victories", "", 34, Look.Navy, TextAnchor.MiddleRight, bold: true);
        Look.Place(wins.gameObject, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(160, 70));
        // Has no sprite and no opacity yet, so a row without a trophy shows nothing here.
        var trophy = Look.Image(row, "trophy", null, new Color(1, 1, 1, 0));
        trophy.preserveAspect = true;
        trophy.raycastTarget = false;
        Look.Place(trophy.gameObject, new Vector2(0, 0.5f), new Vector2(165, 0), new Vector2(64, 64));
        var mask = Child(row, "r_avatar_Mask");
        Look.Place(mask, new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(70, 70));
        mask.AddComponent<RectMask2D>();
        var avatar = Look.Button(mask, "r_avatar", "w_btn_1", Color.white);
        avatar.transform.Stretch();
        // Text has to accept the pointer for its button to be clicked; the label itself is the
        // button's target graphic.
        foreach (var label in new[] { place, nameLabel })
        {
            label.raycastTarget = true;
            label.gameObject.AddComponent<Button>().targetGraphic = label;
        }
        // The two labels are renamed after they are built, so a lookup in a row must use
        // r_position and r_name, while victories and trophy keep their names.
        place.gameObject.name = "r_position";
        nameLabel.gameObject.name = "r_name";
        row.SetActive(false);

        // The loading text starts visible and the text for no rankings hidden, so an opened list
        // reads as loading until that is changed.
        var loading = Look.Label(list, "LoadingTitle", "txtLoading...", 36, Look.Ink);
        Look.Place(loading.gameObject, Centre, Vector2.Zero, new Vector2(700, 60));
        var none = Look.Label(list, "NoRankingsTitle", "txtNoRankings", 36, Look.Ink);
        Look.Place(none.gameObject, Centre, Vector2.Zero, new Vector2(900, 60));
        none.gameObject.SetActive(false);
        screen.AddComponent<PlayerRankings>();
    }
}
