using Engine;

namespace Varnoce;

/// <summary>Stand-in for the enlarged avatar view: never showing; the pictures handed to it are counted.</summary>
public static class ZoomAvatar
{
    private static readonly AppLocal<int> _shown = new();

    public static bool IsShowing => false;

    public static int ShownPictures => _shown.Value;

    public static void ShowImage(Sprite in_sprite, bool in_showFrame) => _shown.Value++;
}
