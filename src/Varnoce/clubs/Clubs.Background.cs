using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

// The screen's title banner per language and its background sunburst: half a turn every two minutes while the screen shows,
// resuming from the angle the shell kept when it last stopped.
public partial class Clubs
{
    /// <summary>Seconds per half turn of the sunburst.</summary>
    public const float SunBurstPeriod = 120f;

    private Tweener? _sunBurst;

    /// <summary>The background sunburst "BG/sunburstBig".</summary>
    public RectTransform? SunBurst => Go("BG/sunburstBig")?.transform;

    /// <summary>Whether the sunburst is turning.</summary>
    public bool IsSunBurstTurning => _sunBurst is { IsActive: true };

    private Sprite[] _titleSprtsObjs = Array.Empty<Sprite>();

    /// <summary>The objectives page's title banners: Portuguese, any other language, Italian, Spanish.</summary>
    public Sprite[] titleSprtsObjs => _titleSprtsObjs.Length > 0 ? _titleSprtsObjs : _titleSprtsObjs = App.Resources.LoadAll<Sprite>(GameArt.UiFolder + "ClubObjective");

    /// <summary>The banner's index for a language.</summary>
    public static int TitleIndex(string language) => language switch { "Italian" => 2, "Portuguese" => 0, "Spanish" => 3, _ => 1 };

    // The banners load when the screen first shows (start-up shows it once), not in Init.
    private void SetTitleArtwork()
    {
        if (Go("ViewObjectives/TitleObj")?.GetComponent<Image>() is not { } img) return;
        var sprites = titleSprtsObjs;
        int i = TitleIndex(PlayerData.Settings_LocalizeId);
        if (i < sprites.Length) img.sprite = sprites[i];
    }

    private void InitBackground()
    {
        if (!UIManager.IsIPhoneX) return;
        if (Go("BG") is { } bg) bg.transform.localScale *= 1.22f;
        if (SunBurst is { } sun) sun.anchoredPosition = new Vector2(-1000, 415);
    }

    public void AnimateSunBurst(float duration)
    {
        try
        {
            if (SunBurst is not { } sun) return;
            _sunBurst = SunBurstSpin.Start(sun, duration);
        }
        catch (Exception ex) { Debug.LogException("Clubs AnimateSunBurst", ex); }
    }

    public void AnimateSunBurst_Stop()
    {
        try
        {
            if (SunBurst is not { } sun) return;
            SunBurstSpin.Stop(sun, _sunBurst);
            _sunBurst = null;
        }
        catch (Exception ex) { Debug.LogException("Clubs AnimateSunBurst_Stop", ex); }
    }
}
