/*
 * Checks which sprite UIManager hands out for a card face, a joker or a card back after a style is
 * loaded. Each test builds a MainApp first, since the loaded sprites are reached through static
 * UIManager methods, and then compares the answer with the resource folder or with backs made on
 * the spot.
 */
using Engine;

namespace Varnoce.Tests.shell;

public class UIManagerCardTests
{
    private static MainApp NewMain() => new();

    /// <summary>
    /// Results are compared by reference, so repeated loads of a folder must return the same Sprite
    /// objects.
    /// </summary>
    private static Sprite Folder(int style, int colour, int index) => App.Current.Resources.LoadAll<Sprite>(GameArt.FacesPath(style, colour))[index];

    /// <summary>
    /// Number 12, the ace, sits at index 0 and any other number at number + 1, so 11 gives 12.
    /// FaceIndex is a different count: colour 1 with number 11 gives 1 * 13 + 11 = 24.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 0)]  // the ace of spades is the first sprite of its folder
    [InlineData(0, 0, 1)]   // the 2 comes next
    [InlineData(1, 11, 12)] // the king of diamonds is the last
    [InlineData(2, 5, 6)]
    [InlineData(3, 12, 0)]
    [InlineData(3, 1, 2)]
    public void A_face_comes_from_its_folder_by_the_index_rule(int colour, int number, int folderIndex)
    {
        using var main = NewMain();
        main.UI.LoadCardsFronts(1, true);
        Assert.Same(Folder(1, colour, folderIndex), UIManager.CardSprite(colour, number));
        Assert.Equal(colour * 13 + number, UIManager.FaceIndex(colour, number));
    }

    [Fact]
    public void The_joker_colour_gives_the_joker_of_the_style()
    {
        using var main = NewMain();
        main.UI.LoadCardsFronts(2, true);
        var joker = UIManager.CardSprite(4, 0);
        Assert.NotNull(joker);
        Assert.Same(App.Current.Resources.LoadAll<Sprite>(GameArt.JokerPath(2))[0], joker);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, 3)]
    [InlineData(2, 2)]
    public void A_face_style_is_clamped(int style, int expected)
    {
        using var main = NewMain();
        main.UI.LoadCardsFronts(style, true);
        Assert.Equal(expected, main.UI.currentCardFronts);
        Assert.Same(Folder(expected, 0, 0), UIManager.CardSprite(0, 12));
    }

    [Fact]
    public void Loading_without_assigning_keeps_the_current_style()
    {
        using var main = NewMain();
        main.UI.LoadCardsFronts(1, true);
        main.UI.LoadCardsFronts(3, false);
        Assert.Equal(1, main.UI.currentCardFronts);
        // The faces do change to style 3 although the current style stays 1; number 3 is found at
        // index 4.
        Assert.Same(Folder(3, 2, 4), UIManager.CardSprite(2, 3));
    }

    [Fact]
    public void With_three_back_pairs_a_style_of_99_selects_and_stores_style_2()
    {
        using var main = NewMain();
        // Six sprites make three pairs, so 99 is cut to style 2, whose pair starts at 2 * 2 = 4.
        // Arguments 0 and 2 give sprite 4, 1 and 3 give sprite 5.
        var backs = Enumerable.Range(0, 6).Select(i => Sprite.Create(new Texture2D(2, 2) { name = "b" + i }, "b" + i)).ToArray();
        main.UI.allCardBackSprites = backs;
        main.UI.LoadCardsBacks(99, true);
        Assert.Equal(2, main.UI.currentCardBacks);
        Assert.Same(backs[4], UIManager.CardBackSprite(0));
        Assert.Same(backs[5], UIManager.CardBackSprite(1));
        Assert.Same(backs[5], UIManager.CardBackSprite(3));
        Assert.Same(backs[4], UIManager.CardBackSprite(2));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 13)]
    [InlineData(0, -1)]
    public void A_card_that_is_no_card_has_no_face(int colour, int number)
    {
        using var main = NewMain();
        main.UI.LoadCardsFronts(0, true);
        Assert.Null(UIManager.CardSprite(colour, number));
    }
}
