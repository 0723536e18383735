/*
 * Tables the choice SortButtons.ImagesFor makes from the sort mode, the manual setting and the
 * current show432On flag: one image for each of the two buttons and the flag's next value.
 */
namespace Varnoce.Tests.table;

public class SortButtonsImageTests
{
    [Theory]
    // mode, manual sorting, show432On before, suit image, rank image, show432On after
    [InlineData(0, false, false, 0, 3, false)]
    [InlineData(0, true, false, 0, 3, true)]
    [InlineData(1, false, true, 1, 2, false)]
    [InlineData(1, true, false, 1, 2, true)]
    [InlineData(2, false, false, 4, 3, true)]
    [InlineData(2, true, true, 4, 3, false)]
    [InlineData(3, true, false, 7, 3, false)]
    [InlineData(3, true, true, 1, 3, true)]
    [InlineData(3, false, true, 7, 3, true)]
    [InlineData(3, false, false, 1, 3, false)]
    [InlineData(4, false, true, 1, 3, false)]
    [InlineData(4, true, true, 1, 3, true)]
    [InlineData(4, true, false, 7, 3, false)]
    public void The_images_follow_the_mode(int mode, bool manual, bool before, int suit, int rank, bool after)
    {
        // Mode 3 keeps the flag and picks suit image 1 when the flag equals the manual setting,
        // otherwise 7. Modes 0 and 1 set the flag to the manual setting, and mode 2 to its
        // opposite.
        var pick = SortButtons.ImagesFor(mode, manual, before);
        Assert.Equal((suit, rank, after), (pick.Suit, pick.Rank, pick.Show432On));
    }

    [Fact]
    public void Another_mode_leaves_the_images_and_the_flag_as_they_are()
    {
        var pick = SortButtons.ImagesFor(7, true, true);
        // For a mode outside the table, -1 stands for no new image.
        Assert.Equal((-1, -1, true), (pick.Suit, pick.Rank, pick.Show432On));
    }
}
