using Engine;

namespace Varnoce;

/// <summary>
/// Registers every picture and sound the game loads by path. Nothing is drawn until a path is
/// first loaded, so start-up stays quick; each path is drawn once per process (see ArtCache).
/// </summary>
public static class GameArt
{
    public const string UiFolder = "Sprites/UI/";
    public const string NamedUiPath = "Sprites/UI/Named";
    public const string CardBacksPath = "CardSprites/cards_back_new";
    public const string JokersPath = "CardSprites/jokers";
    public const string EmojiSheetPath = "Emoticons32x32-New";
    public const string SleepyThumbPath = "Emoticons/sleepythumb";
    public const string FemaleAvatarsPath = "Sprites/Avatars/Female";
    public const string MaleAvatarsPath = "Sprites/Avatars/Male";
    public const string DefaultAvatarPath = "Sprites/Avatars/Default";
    public const string CpuAvatarPath = "Sprites/Avatars/Cpu";
    public const string GuestAvatarPath = "Sprites/Avatars/Guest";
    public const string OfflineAvatarPath = "Sprites/Avatars/Offline";
    public const string LoadingAvatarPath = "Sprites/Avatars/Loading";
    public const string BadgesPath = "Sprites/Badges";
    public const string SkullsPath = "Sprites/Skulls";
    public const string ClubIconsPath = "Sprites/Club Icons";
    public const string TrophiesPath = "Sprites/UI/Trophies";
    public const string ArrowPointerPath = "Sprites/UI/SideMenu/ArrowPointer";
    public const string DialogFramePath = "Sprites/UI/dialogFrame";
    public const string XMarkPath = "Sprites/UI/xMark";
    public const string WarnMarkPath = "Sprites/UI/warnMark";

    /// <summary>The folder of one suit of one face style, e.g. "CardSprites/style0/spades".</summary>
    public static string FacesPath(int style, int suit) => $"CardSprites/style{style}/{CardArt.SuitFolders[suit]}";

    public static string JokerPath(int style) => $"CardSprites/style{style}/joker";

    /// <summary>Title banners per language, in the order 0 Portuguese, 1 English (any other), 2 Italian, 3 Spanish.</summary>
    public static readonly (string Folder, string[] Texts, string Colour)[] TitleFolders =
    {
        ("OptionsTitle", new[] { "Opções", "Options", "Opzioni", "Opciones" }, "1E6FB8"),
        ("Rankings", new[] { "Classificação", "Rankings", "Classifica", "Clasificación" }, "7B3FA0"),
        ("SearchPlayer", new[] { "Procurar jogador", "Find a player", "Cerca giocatore", "Buscar jugador" }, "0F8A7E"),
        ("Scores", new[] { "Pontuação", "Scores", "Punteggio", "Puntuación" }, "B23A2E"),
        ("createTableTitle", new[] { "Criar mesa", "Create table", "Crea tavolo", "Crear mesa" }, "2E7D32"),
        ("ClubObjective", new[] { "Objetivo do clube", "Club goal", "Obiettivo del club", "Objetivo del club" }, "C77700"),
    };

    /// <summary>Backgrounds registered under the interface folder.</summary>
    public static readonly string[] BackgroundNames = { "table_felt", "table_felt_blue", "menu_background", "menu_suits", "sunburst", "LcardBG", "RcardBG" };

    public static void Register(App app) => Register(app.Resources);

    public static void Register(ResourceRegistry r)
    {
        for (int style = 0; style < CardArt.StyleCount; style++)
        {
            int st = style;
            for (int suit = 0; suit < 4; suit++)
            {
                int su = suit;
                ArtCache.Register(r, FacesPath(st, su), () => CardArt.Faces(st, su));
            }
            ArtCache.Register(r, JokerPath(st), () => new[] { CardArt.Joker(st) });
        }
        ArtCache.Lookup(r, JokersPath, () => Enumerable.Range(0, CardArt.StyleCount).Select(s => r.LoadAll<Sprite>(JokerPath(s))[0]).ToArray());
        ArtCache.Register(r, CardBacksPath, CardArt.Backs);

        ArtCache.Register(r, NamedUiPath, () => UiArt.Named().ToArray());
        foreach (var name in UiArt.Names)
        {
            string n = name;
            ArtCache.Lookup(r, UiFolder + n, () => r.LoadAll<Sprite>(NamedUiPath).First(s => s.name == n));
        }
        foreach (var (folder, texts, colour) in TitleFolders)
        {
            var (f, t, c) = (folder, texts, colour);
            ArtCache.Register(r, UiFolder + f, () => UiArt.Titles(f, t, CardArt.Hex(c)));
        }
        ArtCache.Register(r, ArrowPointerPath, UiArt.ArrowPointer);
        ArtCache.Register(r, DialogFramePath, ErrorPopUp.DrawFrame);
        ArtCache.Register(r, XMarkPath, ErrorPopUp.DrawXMark);
        ArtCache.Register(r, WarnMarkPath, ErrorPopUp.DrawWarnMark);
        SideMenuArt.Register(r);
        ArtCache.Register(r, TrophiesPath, BadgeArt.Trophies);
        ArtCache.Register(r, UiFolder + "table_felt", () => UiArt.Felt("table_felt", CardArt.Hex("2E8B57"), CardArt.Hex("0F4A2C")));
        ArtCache.Register(r, UiFolder + "table_felt_blue", () => UiArt.Felt("table_felt_blue", CardArt.Hex("2F6FA8"), CardArt.Hex("10304F")));
        ArtCache.Register(r, UiFolder + "menu_background", UiArt.MenuBackground);
        ArtCache.Register(r, UiFolder + "menu_suits", UiArt.MenuSuits);
        ArtCache.Register(r, UiFolder + "sunburst", UiArt.Sunburst);
        // The two decorative cards of the menus: an ace of spades and an ace of hearts.
        ArtCache.Lookup(r, UiFolder + "LcardBG", () => r.LoadAll<Sprite>(FacesPath(0, 0))[0]);
        ArtCache.Lookup(r, UiFolder + "RcardBG", () => r.LoadAll<Sprite>(FacesPath(0, 3))[0]);

        ArtCache.Register(r, FemaleAvatarsPath, AvatarArt.FemaleAvatars);
        ArtCache.Register(r, MaleAvatarsPath, AvatarArt.MaleAvatars);
        ArtCache.Register(r, DefaultAvatarPath, AvatarArt.DefaultAvatar);
        ArtCache.Register(r, CpuAvatarPath, AvatarArt.CpuAvatar);
        ArtCache.Register(r, GuestAvatarPath, AvatarArt.GuestAvatar);
        ArtCache.Register(r, OfflineAvatarPath, AvatarArt.OfflineAvatar);
        ArtCache.Register(r, LoadingAvatarPath, AvatarArt.LoadingAvatar);

        ArtCache.Register(r, BadgesPath, BadgeArt.Badges);
        ArtCache.Register(r, SkullsPath, BadgeArt.Skulls);
        ArtCache.Register(r, ClubIconsPath, BadgeArt.ClubIcons);

        ArtCache.Register(r, EmojiSheetPath, EmojiArt.Sheet);
        ArtCache.Register(r, SleepyThumbPath, EmojiArt.SleepyThumb);

        GameSounds.Register(r);
    }

    /// <summary>A named interface sprite of the current app ("w_bell", "dblue_button", ...); null for an unknown name.</summary>
    public static Sprite? Sprite(string name) => App.Current.Resources.Load<Sprite>(UiFolder + name);

    /// <summary>The drawn paths the splash shows in its first frame.</summary>
    public static readonly string[] SplashPaths =
    {
        UiFolder + "menu_background", UiFolder + "sunburst", FacesPath(0, 0), FacesPath(0, 1), FacesPath(0, 3), NamedUiPath,
    };

    /// <summary>
    /// The drawn paths the start menu and its side menu show, made in the background while the
    /// splash plays, so the frame that builds the menu draws nothing.
    /// </summary>
    public static IEnumerable<string> StartMenuPaths()
    {
        foreach (var p in SplashPaths) yield return p;
        yield return FacesPath(0, 2);
        yield return UiFolder + "menu_suits";
        for (int style = 0; style < CardArt.StyleCount; style++) yield return JokerPath(style);
        yield return CardBacksPath;
        yield return UiFolder + "OptionsTitle";
        // The rankings popup takes its title when the start-up shows every screen once.
        yield return UiFolder + "Rankings";
        // So does the clubs screen's objectives page.
        yield return UiFolder + "ClubObjective";
        yield return ArrowPointerPath;
        yield return DialogFramePath; yield return XMarkPath; yield return WarnMarkPath;
        foreach (var p in SideMenuArt.Paths()) yield return p;
        yield return TrophiesPath;
        yield return BadgesPath;
        // The profile and the avatar chooser set their pictures when the main scene is built.
        yield return DefaultAvatarPath; yield return FemaleAvatarsPath; yield return MaleAvatarsPath;
        yield return ClubIconsPath;
        // The chat's codec reads the emoji sheet when the main scene is built.
        yield return EmojiSheetPath;
        yield return TableArt_SP.ThreeDEffectPath;
        // The lobby's slots and the rankings' titles are built with the main scene.
        yield return OfflineAvatarPath;
        yield return UiFolder + "Rankings";
        foreach (var p in ArtCache.DrawnPaths.Where(p => p.StartsWith(GameSounds.Folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal)) yield return p;
    }

    /// <summary>Every path <see cref="Register"/> fills, for checks and contact sheets.</summary>
    public static IEnumerable<string> Paths()
    {
        for (int style = 0; style < CardArt.StyleCount; style++)
        {
            for (int suit = 0; suit < 4; suit++) yield return FacesPath(style, suit);
            yield return JokerPath(style);
        }
        yield return JokersPath;
        yield return CardBacksPath;
        yield return NamedUiPath;
        foreach (var n in UiArt.Names) yield return UiFolder + n;
        foreach (var t in TitleFolders) yield return UiFolder + t.Folder;
        yield return ArrowPointerPath;
        yield return DialogFramePath; yield return XMarkPath; yield return WarnMarkPath;
        foreach (var p in SideMenuArt.Paths()) yield return p;
        yield return TrophiesPath;
        foreach (var b in BackgroundNames) yield return UiFolder + b;
        yield return FemaleAvatarsPath; yield return MaleAvatarsPath; yield return DefaultAvatarPath; yield return CpuAvatarPath;
        yield return GuestAvatarPath; yield return OfflineAvatarPath; yield return LoadingAvatarPath;
        yield return BadgesPath; yield return SkullsPath; yield return ClubIconsPath;
        yield return EmojiSheetPath; yield return SleepyThumbPath;
    }
}
