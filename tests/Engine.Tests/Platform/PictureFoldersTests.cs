namespace Engine.Tests.Platform;

/// <summary>Where the picture chooser starts and what it lists.</summary>
public class PictureFoldersTests
{
    // The user-dirs line (null: no file); folders made; the folder expected, below the home.
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder,Pictures", "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Pictures", "Pictures")]
    [InlineData(null, "Pictures", "Pictures")]
    [InlineData(null, "", "")]
    // A value that a shell would run is only text: no such folder, so the next choice.
    [InlineData("XDG_PICTURES_DIR=\"$(touch $HOME/ran)\"", "Pictures", "Pictures")]
    public void The_chooser_starts_in_the_pictures_folder_else_the_home(string? setting, string made, string expected)
    {
        using var home = new TempFolder();
        var config = home.Sub(".config");
        Directory.CreateDirectory(config);
        if (setting is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + setting + "\n");
        foreach (var f in made.Split(',', StringSplitOptions.RemoveEmptyEntries)) Directory.CreateDirectory(home.Sub(f));
        Assert.Equal(expected.Length == 0 ? home.Path : home.Sub(expected), PictureFolders.StartFolder(home.Path, config));
        Assert.False(File.Exists(home.Sub("ran")));
    }

    [Fact]
    public void A_folder_lists_its_visible_folders_then_its_pictures_each_by_name()
    {
        using var dir = new TempFolder();
        foreach (var d in new[] { "zoo", "Album", ".cache" }) Directory.CreateDirectory(dir.Sub(d));
        foreach (var f in new[] { "b.JPG", "a.png", "c.jpeg", "notes.txt", ".hidden.png", "x.gif" }) File.WriteAllText(dir.Sub(f), "");
        var list = PictureFolders.List(dir.Path);
        Assert.Equal(new[] { "Album/", "zoo/", "a.png", "b.JPG", "c.jpeg" }, list.Select(e => e.IsFolder ? e.Name + "/" : e.Name));
        Assert.Equal(dir.Sub("a.png"), list[2].Path);
        Assert.Empty(PictureFolders.List(dir.Sub("missing")));
        Assert.Equal(dir.Path, PictureFolders.Parent(dir.Sub("zoo") + "/"));
        Assert.Null(PictureFolders.Parent("/"));
    }
}
