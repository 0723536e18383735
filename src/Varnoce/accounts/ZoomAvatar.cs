using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The enlarged view: one avatar or club icon shown large over everything, closed by any tap on it.</summary>
public class ZoomAvatar : Behaviour
{
    public static class Paths
    {
        public const string Image = "Mask/Image";
        public const string Frame = "Frame";
    }

    private static readonly AppLocal<ZoomAvatar?> _instance = new();

    public static ZoomAvatar? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The overlay is shown.</summary>
    public static bool IsShowing => Instance is { IsDestroyed: false } z && z.gameObject.activeSelf;

    protected override void Awake()
    {
        Instance = this;
        GetComponent<Button>()?.onClick.AddListener(() => gameObject.SetActive(false));
    }

    /// <summary>Shows the picture large, with the frame or without it.</summary>
    public static void ShowImage(Sprite in_sprite, bool in_showFrame)
    {
        if (Instance is not { IsDestroyed: false } z) return;
        if (z.gameObject.Find(Paths.Image)?.GetComponent<Image>() is { } img) img.overrideSprite = in_sprite;
        z.gameObject.Find(Paths.Frame)?.SetActive(in_showFrame);
        z.gameObject.SetActive(true);
    }
}
