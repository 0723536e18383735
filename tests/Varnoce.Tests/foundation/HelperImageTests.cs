/*
 * Checks how Helper turns avatar addresses and Base64 texts into sprites, and which picture it
 * falls back to when it cannot. Tests build a FoundationTestApp first, then fill AvatarScreen, the
 * app's resources or the PlayerData strings that the lookups read. The built-in avatars are small
 * named sprites, so a result is recognised by its name or by being the same object. Two kinds of
 * failure are kept apart: the sprite lookup logs and returns the default, while the parsing and
 * decoding calls throw.
 */
using Engine;

namespace Varnoce.Tests.foundation;

public class HelperImageTests : PinnedCulture
{
    private static Sprite Named(string name) => Sprite.Create(new Texture2D(2, 2) { name = name }, name);

    /// <summary>
    /// Five female and six male avatars fix the valid codes at 100 to 104 and 200 to 205. The
    /// hundreds choose the list and the rest is the index, so 205 is male5 and 206 is one past the
    /// end.
    /// </summary>
    private static (Sprite def, List<Sprite> female, List<Sprite> male) SetAvatars()
    {
        var def = Named("default");
        var female = Enumerable.Range(0, 5).Select(i => Named("female" + i)).ToList();
        var male = Enumerable.Range(0, 6).Select(i => Named("male" + i)).ToList();
        AvatarScreen.DefaultAvatar = def;
        AvatarScreen.FemaleAvatars = female;
        AvatarScreen.MaleAvatars = male;
        return (def, female, male);
    }

    [Theory]
    [InlineData("205", "male5")]
    [InlineData("200", "male0")]
    [InlineData("206", "default")]
    [InlineData("199", "default")]
    [InlineData("100", "female0")]
    [InlineData("104", "female4")]
    [InlineData("105", "default")]
    [InlineData("007", "default")]   // holds "players/getDefault/0": the default at once
    [InlineData("0", "default")]
    [InlineData("300", "default")]
    public void Built_in_avatar_from_its_address(string code, string expected)
    {
        using var t = new FoundationTestApp();
        SetAvatars();
        Assert.Equal(expected, Helper.GetDefaultAvatarIdx(FoundationTestApp.ApiBase + "players/getDefault/" + code).name);
        // A number outside the valid codes, such as 105 or 206, gives the default without an error
        // line.
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void An_empty_address_is_the_default_avatar_without_complaint()
    {
        using var t = new FoundationTestApp();
        var (def, _, _) = SetAvatars();
        Assert.Same(def, Helper.GetDefaultAvatarIdx(""));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("https://elsewhere.test/players/getDefault/201")]
    [InlineData("https://api.example.test/players/getDefault/abc")]
    [InlineData(null)]
    public void An_address_that_is_no_built_in_code_is_the_default_avatar_with_two_error_lines(string? url)
    {
        using var t = new FoundationTestApp();
        var (def, _, _) = SetAvatars();
        Assert.Same(def, Helper.GetDefaultAvatarIdx(url));
        var errors = t.Errors.ToList();
        Assert.Equal(2, errors.Count);
        // A null address joins as empty text, so for that case the expected start is simply the
        // prefix followed by the arrow.
        Assert.StartsWith("Helper Error msg: " + url + " --> ", errors[0]);
        Assert.StartsWith("Helper Error st: " + url + " --> ", errors[1]);
    }

    [Fact]
    public void Without_registered_avatars_the_lookups_fall_back_safely()
    {
        using var t = new FoundationTestApp();
        // Reading the default before anything is registered must still give a sprite, and the same
        // one again later, as the Same check below needs.
        var def = AvatarScreen.DefaultAvatar;
        Assert.NotNull(def);
        Assert.Empty(AvatarScreen.MaleAvatars);
        // Code 203 points past an empty list: the default avatar, logged.
        Assert.Same(def, Helper.GetDefaultAvatarIdx(FoundationTestApp.ApiBase + "players/getDefault/203"));
        // One failed lookup writes two lines, the message and the stack trace entry, as in the
        // test above.
        Assert.Equal(2, t.Errors.Count());
    }

    [Fact]
    public void Registered_avatar_folders_are_used()
    {
        using var t = new FoundationTestApp();
        var male = Enumerable.Range(0, 6).Select(i => Named("m" + i)).ToArray();
        // The folders are registered as factories and AvatarScreen is not set directly, so this
        // covers the path from resources to lookup: code 202 becomes index 2, "m2".
        t.App.Resources.RegisterAsset(AvatarScreen.MaleAvatarsFolder, () => male);
        t.App.Resources.RegisterAsset(AvatarScreen.DefaultAvatarFolder, () => new[] { Named("d") });
        Assert.Equal("m2", Helper.GetDefaultAvatarIdx(FoundationTestApp.ApiBase + "players/getDefault/202").name);
        Assert.Equal("d", Helper.GetDefaultAvatarIdx(FoundationTestApp.ApiBase + "players/getDefault/0").name);
    }

    /// <summary>
    /// Nothing after the known prefix, or no address at all, counts as 0, and a bare number is read
    /// as it stands.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("https://api.example.test/players/getDefault/203", 203)]
    [InlineData("https://api.example.test/players/getDefault/", 0)]
    [InlineData("104", 104)]
    public void Avatar_code_from_an_address(string? url, int expected)
    {
        using var t = new FoundationTestApp();
        Assert.Equal(expected, Helper.GetDefaultAvatarInt(url));
    }

    [Fact]
    public void An_avatar_code_that_does_not_parse_fails_to_the_caller()
    {
        using var t = new FoundationTestApp();
        // An address on another host is not cut down to its last part, so the number parser fails.
        // GetDefaultAvatarIdx answers such an address with the default avatar; here the caller has
        // to deal with the exception.
        Assert.Throws<FormatException>(() => Helper.GetDefaultAvatarInt("https://elsewhere.test/players/getDefault/3"));
    }

    [Fact]
    public void An_image_goes_to_Base64_text_and_back_to_a_centred_sprite()
    {
        using var t = new FoundationTestApp();
        var source = FoundationTestApp.Pattern(3, 2);
        var text = Helper.ConvertImgToString(ImageCodec.EncodePng(source));

        var sprite = Helper.LoadImgFromPrefs(text);

        Assert.Equal(new Rect(0, 0, 3, 2), sprite.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
        // Exact equality is possible because the image travels as PNG, which keeps each pixel.
        Assert.Equal(source.Pixels, sprite.texture.Pixels);
    }

    [Fact]
    public void An_empty_text_reads_the_stored_avatar_then_falls_back_to_the_default()
    {
        using var t = new FoundationTestApp();
        var (def, _, _) = SetAvatars();
        // No avatar is stored yet, so the empty text ends at the default; once AvatarString is set
        // below, null leads to the stored picture.
        Assert.Same(def, Helper.LoadImgFromPrefs(""));

        PlayerData.AvatarString = Convert.ToBase64String(ImageCodec.EncodePng(FoundationTestApp.Pattern(4, 4)));
        var stored = Helper.LoadImgFromPrefs(null);
        Assert.Equal(4, stored.texture.Width);
        Assert.Equal(FoundationTestApp.Pattern(4, 4).Pixels, stored.texture.Pixels);
    }

    [Fact]
    public void The_club_icon_reads_its_own_preference_and_falls_back_to_the_first_club_icon()
    {
        using var t = new FoundationTestApp();
        var first = Named("icon0");
        t.App.Resources.RegisterAsset(Clubs.ClubIconsFolder, () => new[] { first, Named("icon1") });
        // Stores a player avatar on purpose: if the club lookup read the wrong preference, it
        // would return this 4 by 4 picture and not the first icon.
        PlayerData.AvatarString = Convert.ToBase64String(ImageCodec.EncodePng(FoundationTestApp.Pattern(4, 4)));
        Assert.Same(first, Helper.LoadClubImageFromPrefs(""));

        PlayerData.CbIconStr = Convert.ToBase64String(ImageCodec.EncodePng(FoundationTestApp.Pattern(5, 3)));
        // Width 5 can only come from the club's own string, since the stored avatar is 4 wide.
        Assert.Equal(5, Helper.LoadClubImageFromPrefs("").texture.Width);
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("aGVsbG8gd29ybGQ=")] // Base64 of a text, not of an image
    public void A_text_that_holds_no_image_fails_to_the_caller(string text)
    {
        using var t = new FoundationTestApp();
        // Both kinds of bad text must surface as the same exception type, whether the Base64 or
        // the image decoding fails.
        Assert.Throws<FormatException>(() => Helper.LoadImgFromPrefs(text));
        Assert.Throws<FormatException>(() => Helper.LoadClubImageFromPrefs(text));
    }

    [Fact]
    public void A_duplicated_texture_can_change_without_touching_the_source()
    {
        var source = FoundationTestApp.Pattern(2, 2);
        var copy = Helper.DuplicateTexture(source);
        Assert.Equal(source.Pixels, copy.Pixels);
        // White must differ from the pattern's own pixel at (0, 0), or the comparison below would
        // prove nothing.
        copy.SetPixel(0, 0, Color.white);
        Assert.NotEqual(source.GetPixel(0, 0), copy.GetPixel(0, 0));
    }
}
