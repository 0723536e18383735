using Engine;

namespace Varnoce;

/// <summary>
/// The gallery pick: one picture file from the image source, cropped to its centred square and
/// scaled to at most 1024 px a side, becomes the club icon's draft while the clubs screen shows,
/// otherwise the own avatar's draft.
/// </summary>
public static class ImagePicker
{
    public const int MaxSize = 1024;

    private static readonly AppLocal<IImageSource?> _source = new();
    private static readonly AppLocal<string> _log = new(() => "");

    /// <summary>Where the picture comes from; the in-app chooser unless set (the desktop build sets the portal's, see Program).</summary>
    public static IImageSource? Source { get => _source.Value ?? PictureChooser.instance; set => _source.Value = value; }

    /// <summary>What the chooser's cancels and errors left, for a developer.</summary>
    public static string log { get => _log.Value; set => _log.Value = value ?? ""; }

    public static void OnLoadImage()
    {
        if (Source is not { } source)
        {
            OnError("no picture chooser");
            return;
        }
        source.Pick(OnPicked);
    }

    /// <summary>The chooser's answer: a chosen file is loaded, a cancel or an error only noted.</summary>
    public static void OnPicked(ImagePick pick)
    {
        switch (pick.Kind)
        {
            case ImagePickKind.Chosen: OnImageLoad(pick.Path); break;
            case ImagePickKind.Cancelled:
                log += "\nCancel by user";
                Debug.Log("Cancel by user");
                break;
            default: OnError(pick.Error); break;
        }
    }

    private static void OnError(string message)
    {
        log += "\nError :" + message;
        Debug.Log("Error : " + message);
    }

    private static void OnImageLoad(string path)
    {
        Debug.Log("Image Location : " + path);
        var loaded = PictureFile.Load(path);
        if (loaded.Texture is not { } texture)
        {
            // The draft stays as it was.
            Debug.LogError("Couldn't load texture from " + path + ": " + loaded.Error);
            return;
        }
        var sprite = Sprite.Create(PictureFile.CentredSquare(texture, MaxSize), "photo");
        if (Clubs.IsClubViewShowing) Clubs.SetNewCustomIcon(sprite);
        else pf_playerAccountInfo.instance?.setCustomAvatar(sprite);
    }
}
