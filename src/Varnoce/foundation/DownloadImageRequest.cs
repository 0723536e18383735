using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>One picture to put into an image holder, with the callbacks its caller wants.</summary>
public sealed class DownloadImageRequest
{
    public string? ImageUrl;
    public Image? ImageHolder;
    public Action? successCallBack;
    public Action? errorCallBack;
    public Action<DownloadImageRequest, Sprite>? SuccessCallBackSprite;
    public string? HolderId;
    public bool IsPlayer;
    public bool IsClub;
}
