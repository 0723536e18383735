using Engine;

namespace Varnoce;

// Card faces and backs by style. A face folder holds the ace first, then the 2 to the king;
// the faces are kept in the card numbering, where the 2 is number 0 and the ace number 12.
public partial class UIManager
{
    public const int FaceStyleCount = 4;
    public const int CardsPerSuit = 13;

    /// <summary>Index of a face in <see cref="cardSprites"/>: colour x 13 + number.</summary>
    public static int FaceIndex(int colour, int number) => colour * CardsPerSuit + number;

    /// <summary>Which sprite of a suit's folder shows a card number: the ace (12) is sprite 0, number n is sprite n + 1.</summary>
    public static int FolderIndexOfNumber(int number) => number == CardsPerSuit - 1 ? 0 : number + 1;

    /// <summary>Loads the faces of a style (clamped to 0..3) and its joker.</summary>
    public void LoadCardsFronts(int style, bool assignCurrent)
    {
        style = Math.Clamp(style, 0, FaceStyleCount - 1);
        if (assignCurrent) currentCardFronts = style;
        var faces = new Sprite?[4 * CardsPerSuit];
        for (int colour = 0; colour < 4; colour++)
        {
            var folder = App.Resources.LoadAll<Sprite>(GameArt.FacesPath(style, colour));
            if (folder.Length < CardsPerSuit)
                Debug.LogError($"UIManager the face folder of style {style}, colour {colour} holds {folder.Length} sprites");
            for (int number = 0; number < CardsPerSuit; number++)
            {
                int k = FolderIndexOfNumber(number);
                faces[FaceIndex(colour, number)] = k < folder.Length ? folder[k] : null;
            }
        }
        cardSprites = faces;
        if (style < jokersSprites.Count) joker = jokersSprites[style];
        else joker = App.Resources.LoadAll<Sprite>(GameArt.JokersPath).ElementAtOrDefault(style);
    }

    /// <summary>Selects the back pair of a style, clamped to the pairs there are.</summary>
    public void LoadCardsBacks(int style, bool assignCurrent)
    {
        int pairs = allCardBackSprites.Length / 2;
        if (pairs == 0)
        {
            Debug.LogError("UIManager there are no card backs to choose from");
            return;
        }
        style = Math.Clamp(style, 0, pairs - 1);
        if (assignCurrent) currentCardBacks = style;
        cardBackSprites.Clear();
        cardBackSprites.Add(allCardBackSprites[2 * style]);
        cardBackSprites.Add(allCardBackSprites[2 * style + 1]);
    }

    /// <summary>The face of a card; the joker for the joker colour; null for a card that is no card.</summary>
    public static Sprite? CardSprite(int colour, int number)
    {
        var ui = instance;
        if (ui is null) return null;
        if (colour > 3) return ui.joker;
        if (colour < 0 || number < 0 || number >= CardsPerSuit) return null;
        return ui.cardSprites.ElementAtOrDefault(FaceIndex(colour, number));
    }

    /// <summary>The back of a card: the two decks of a table show the two backs of the pair.</summary>
    public static Sprite? CardBackSprite(int deckId)
    {
        var backs = instance?.cardBackSprites;
        if (backs is null || backs.Count == 0) return null;
        return backs[((deckId % 2) + 2) % 2 % backs.Count];
    }
}
