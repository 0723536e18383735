using System.Globalization;
using Engine;
using OpenCvSharp;

namespace Varnoce;

/// <summary>A camera that can take one picture: a JPEG file whose longest side is at most the size asked for.</summary>
public interface ICameraSource
{
    /// <summary>A camera opens now.</summary>
    bool IsAvailable { get; }

    /// <summary>Takes one picture into the folder; null when no camera opened or it gave no frame.</summary>
    string? Shoot(int maxSize, string folder);
}

/// <summary>
/// A camera read through OpenCV: the first video device (V4L2 on Linux), or a video file (a test's
/// frames). The native library loads lazily; a machine without it has no camera.
/// </summary>
public sealed class OpenCvCamera : ICameraSource
{
    /// <summary>Frames read before the kept one, so the camera's exposure has settled.</summary>
    public const int WarmUpFrames = 4;

    private readonly Func<VideoCapture> _open;

    // OpenCV warns on the console of every probe that finds no camera, as on most desktops;
    // only its errors are worth a player's console.
    private static readonly Lazy<bool> _quiet = new(() =>
    {
        Cv2.SetLogLevel(LogLevel.ERROR);
        return true;
    });

    public OpenCvCamera(int index) => _open = () => Quiet(() => new VideoCapture(index, OperatingSystem.IsLinux() ? VideoCaptureAPIs.V4L2 : VideoCaptureAPIs.ANY));

    public OpenCvCamera(string videoFile) => _open = () => Quiet(() => new VideoCapture(videoFile));

    private static VideoCapture Quiet(Func<VideoCapture> open)
    {
        _ = _quiet.Value;
        return open();
    }

    public bool IsAvailable
    {
        get
        {
            try
            {
                using var capture = _open();
                return capture.IsOpened();
            }
            catch (Exception e) when (IsMissingCamera(e))
            {
                return false;
            }
        }
    }

    public string? Shoot(int maxSize, string folder)
    {
        try
        {
            using var capture = _open();
            if (!capture.IsOpened()) return null;
            using var frame = new Mat();
            using var kept = new Mat();
            for (int i = 0; i <= WarmUpFrames && capture.Read(frame) && !frame.Empty(); i++) frame.CopyTo(kept);
            if (kept.Empty()) return null;
            int longest = Math.Max(kept.Width, kept.Height);
            if (longest > maxSize)
            {
                double scale = (double)maxSize / longest;
                Cv2.Resize(kept, kept, new Size(Math.Max(1, (int)(kept.Width * scale)), Math.Max(1, (int)(kept.Height * scale))), 0, 0, InterpolationFlags.Area);
            }
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "photo-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + ".jpg");
            return Cv2.ImWrite(path, kept, new ImageEncodingParam(ImwriteFlags.JpegQuality, 90)) ? path : null;
        }
        catch (Exception e) when (IsMissingCamera(e))
        {
            return null;
        }
    }

    // The native library missing (or one it needs), or OpenCV refusing the device.
    private static bool IsMissingCamera(Exception e) => e is DllNotFoundException or TypeInitializationException or BadImageFormatException or OpenCVException or OpenCvSharpException;
}

/// <summary>
/// The take-photo button's service: one picture from the device camera becomes, cropped to its
/// centred square at most the size asked for, the club icon's draft while the clubs screen shows
/// and in any case the own avatar's draft; saving uploads it as a chosen picture is.
/// </summary>
public static class DevicePhoto
{
    public const int MaxSize = ImagePicker.MaxSize;

    private static readonly AppLocal<ICameraSource?> _camera = new();
    private static readonly AppLocal<string> _log = new(() => "");

    /// <summary>The camera; the first video device unless set.</summary>
    public static ICameraSource Camera { get => _camera.Value ??= new OpenCvCamera(0); set => _camera.Value = value; }

    /// <summary>What the camera answered, for a developer.</summary>
    public static string log { get => _log.Value; set => _log.Value = value ?? ""; }

    /// <summary>A camera opens, so the take-photo button is worth showing.</summary>
    public static bool CameraAvailable => Camera.IsAvailable;

    /// <summary>The pictures taken live in the data folder's own place for them; each new one replaces the last.</summary>
    private static string Folder => Path.Combine(App.Current.DataPath, "camera");

    public static void TakePicture(int maxSize)
    {
        var path = Camera.Shoot(maxSize, Folder);
        log += "\nImage path: " + (path ?? "");
        Debug.Log("Image path: " + (path ?? ""));
        if (path is null) return;
        UsePhoto(path, maxSize);
    }

    /// <summary>A photo file from the camera: its centred square at most the size becomes the draft(s).</summary>
    internal static void UsePhoto(string path, int maxSize)
    {
        var loaded = PictureFile.Load(path);
        try { File.Delete(path); }
        catch (IOException) { }
        if (loaded.Texture is not { } texture)
        {
            Debug.LogError("Couldn't load texture from " + path + ": " + loaded.Error);
            return;
        }
        var sprite = Sprite.Create(PictureFile.CentredSquare(texture, maxSize), "photo");
        if (Clubs.IsClubViewShowing) Clubs.SetNewCustomIcon(sprite);
        pf_playerAccountInfo.instance?.setCustomAvatar(sprite);
    }
}
