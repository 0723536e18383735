using Engine;

namespace Varnoce;

/// <summary>
/// The scene's camera-shot service: a capture through the device camera whose picture, cropped to
/// its centred square, becomes the drafts as a taken photo does; what happened is kept in <see cref="log"/>.
/// </summary>
public sealed class CameraCapture : Behaviour
{
    private static readonly AppLocal<CameraCapture?> _instance = new();

    public static CameraCapture? instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>Every shot's outcome, one line each, for a developer.</summary>
    public string log = "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CaptureImage() => Shoot();

    public void GetImage() => Shoot();

    private void Shoot()
    {
        string? path;
        try { path = DevicePhoto.Camera.Shoot(DevicePhoto.MaxSize, Path.Combine(App.Current.DataPath, "camera")); }
        catch (IOException e)
        {
            log += "\nError : " + e.Message;
            return;
        }
        if (path is null)
        {
            log += "\nOnCancel";
            return;
        }
        log += "\nImage Saved to gallery, loaded :" + path + ", orientation : 0";
        DevicePhoto.UsePhoto(path, DevicePhoto.MaxSize);
    }
}
