using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>Shows the text of one key on the labels of its object, and again on every language change.</summary>
public sealed class UILocalization : Behaviour
{
    private string _key = "";
    private bool _started;
    private LocalizationService? _subscribed;

    public Text? UiText;
    public Text? MeshText;
    public Text? MeshTextPro;

    /// <summary>The text key; setting it shows its text at once once the component has started.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (_started) Refresh();
        }
    }

    protected override void Start()
    {
        _started = true;
        _subscribed = LocalizationService.Instance;
        if (_subscribed is not null) _subscribed.OnChangeLocalization += Refresh;
        IsHasOutputHelper();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnChangeLocalization -= Refresh;
        _subscribed = null;
    }

    /// <summary>Looks up the outputs on its own object; true when any is present.</summary>
    public bool IsHasOutputHelper()
    {
        // One label class serves plain, mesh and rich text here; the first label is the plain one.
        var labels = GetComponents<Text>();
        UiText = labels.Length > 0 ? labels[0] : null;
        MeshText = null;
        MeshTextPro = labels.Length > 1 ? labels[1] : null;
        return UiText is not null || MeshText is not null || MeshTextPro is not null;
    }

    public void Refresh()
    {
        if (IsDestroyed) return;
        var text = LocalizationService.sGetTextByKey(_key);
        var shown = ParceText(text);
        bool failed = text == LocalizationService.EmptyText || text == string.Format(LocalizationService.ErrorKeyFormat, _key);
        foreach (var label in new[] { UiText, MeshText, MeshTextPro })
        {
            if (label is null) continue;
            label.text = shown;
            if (failed) label.color = Color.red;
        }
        if (failed) Debug.LogError("Error Here _key: " + _key);
    }

    /// <summary>The two characters backslash and n become a line break on screen.</summary>
    public static string ParceText(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace("\\n", "\n");
}
