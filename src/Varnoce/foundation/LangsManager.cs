/*
 * Connects the language flags with LocalizationService. A chosen flag's object name is stored as
 * the language and also selects the picture on display. The object publishes itself through
 * Instance from Awake until OnDestroy.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The language flag menu, and the door through which the options change the language.</summary>
public sealed class LangsManager : Behaviour
{
    private static readonly AppLocal<LangsManager?> _instance = new();
    public static LangsManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public GameObject? langsMenu;
    public Sprite?[] selectedLanguage = new Sprite?[3];
    public Image? selectedLanguageImage;
    public GameObject? exitButton;

    protected override void Awake()
    {
        Instance = this;
        setSelectedLanguage(LocalizationService.CurrentLanguage);
    }

    protected override void OnDestroy()
    {
        // The comparison keeps a newer manager registered when an older one is destroyed after it.
        if (Instance == this) Instance = null;
    }

    public void SetLanguage(string language)
    {
        // With no service object the request is dropped and nothing is stored.
        if (LocalizationService.Instance is { } svc) svc.Localization = language;
    }

    public void SetLanguage(GameObject flag)
    {
        SetLanguage(flag.name);
        setSelectedLanguage(flag.name);
    }

    public void setSelectedLanguage(string flagName)
    {
        // The index is a position in selectedLanguage, so the sprites must be set in this order.
        // An unlisted name leaves the picture as it was.
        int index = flagName switch { "united-states-of-america" => 0, "italy" => 1, "brazil" => 2, _ => -1 };
        if (index < 0 || selectedLanguageImage is null) return;
        selectedLanguageImage.sprite = selectedLanguage[index];
    }

    public string getTextByKey(string key) => LocalizationService.sGetTextByKey(key);

    public void Hide()
    {
        // Only the group is made invisible and unresponsive; the object stays active, and the
        // timer brings it back after 10 seconds.
        SetGroup(0f, false);
        Invoke(nameof(Show), 10f);
    }

    public void Show() => SetGroup(1f, true);

    public void ShowLangsMenu() => langsMenu?.SetActive(true);

    public void showOnLearnHowToPlay()
    {
        // Reading -1 means no value is stored yet, so an existing one is kept.
        if (PlayerPrefs.GetInt("2ndScreen", -1) == -1) PlayerPrefs.SetInt("2ndScreen", 1);
    }

    private void SetGroup(float alpha, bool on)
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        group.alpha = alpha;
        group.interactable = on;
        group.blocksRaycasts = on;
    }
}
