/*
 * Picks a sprite by the current language once at Start and again through the service's change
 * event, until destroyed.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>Shows one of several sprites by language: 0 default and English, 1 Portuguese, 2 Italian.</summary>
public sealed class UILocalizationImg : Behaviour
{
    public List<Sprite> Images = new();
    public Image? UiImg;
    /// <summary>
    /// Kept so that OnDestroy detaches from the same service object Start attached to.
    /// </summary>
    private LocalizationService? _subscribed;

    protected override void Start()
    {
        _subscribed = LocalizationService.Instance;
        if (_subscribed is not null) _subscribed.OnChangeLocalization += Refresh;
        UiImg = GetComponent<Image>();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnChangeLocalization -= Refresh;
        _subscribed = null;
    }

    public void Refresh()
    {
        if (UiImg is null) return;
        int index = LocalizationService.CurrentLanguage switch { "Portuguese" => 1, "Italian" => 2, _ => 0 };
        // A short list leaves the sprite unchanged: Italian gives 2, which two images cannot
        // serve.
        if (index < Images.Count) UiImg.sprite = Images[index];
    }
}
