using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>Stand-in for the avatar upload: writes the request to the app log.</summary>
public static partial class ImageUploader
{
    public static IEnumerator UploadJPG(string kind, string loginMethod)
    {
        App.Current.Log.Info("ImageUploader.UploadJPG " + kind + " " + loginMethod);
        yield break;
    }
}
