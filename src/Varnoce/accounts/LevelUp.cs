/*
 * Runs the popup that announces a reached level, for the player or for the club. Init looks up the
 * child objects by path and leaves the popup hidden, so it has to run before anything is shown.
 * CheckLevelUp turns a pending flag into a LeveledUp call, which activates the object, starts the
 * entry tweens and the hide timer, and blocks input for a moment. Both the timer and an early
 * close go through ResetUI, which ends in Hidden. Enabling and disabling the object also resume
 * and store the sunburst angle held in UIManager.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The level-up popup: the player's new level in one rule variant, or the club's new level. It
/// bounces in with a burst and the level-up sound, ignores taps for its first second and hides
/// itself after 15 seconds or when closed.
/// </summary>
public partial class LevelUp : Behaviour
{
    private static readonly AppLocal<LevelUp?> _instance = new();
    public static LevelUp? instance { get => _instance.Value; set => _instance.Value = value; }

    public const float HideAfter = 15f;
    public const string PlayerColour = "#7472707D";
    public const string ClubColour = "#0078EEAB";

    public Text? PlayerLevel, PlayerRule;
    public Image? Title;
    /// <summary>
    /// Index 0 is the title for a player level, index 1 the one for a club level.
    /// </summary>
    public Sprite?[] imgToShow = new Sprite?[2];
    public bool IsClub;
    /// <summary>
    /// True while the hide timer is pending, which tells ResetUI whether there is a coroutine to
    /// stop.
    /// </summary>
    public bool isCR_Running;
    public GameObject? Background, Holder, initPoint, endPoint, sunburstBig, bgburst, bgSunburst;
    /// <summary>
    /// Both spins loop without end, so their handles are kept to kill them.
    /// </summary>
    private Tweener? _bgSpin, _sunSpin;

    public static bool IsShowing => instance is { IsDestroyed: false } l && l.gameObject.activeSelf;

    public void Init()
    {
        instance = this;
        Background = gameObject.Find("Background");
        Holder = gameObject.Find("Background/Holder");
        initPoint = gameObject.Find("Background/initPoint");
        endPoint = gameObject.Find("Background/endPoint");
        sunburstBig = gameObject.Find("Background/sunburstBig");
        bgburst = gameObject.Find("Background/bgburst");
        bgSunburst = gameObject.Find("BG/sunburstBig");
        Title = gameObject.Find("Background/Holder/Title")?.GetComponent<Image>();
        PlayerLevel = gameObject.Find("Background/Holder/PlayerLevel")?.GetComponent<Text>();
        PlayerRule = gameObject.Find("Background/Holder/PlayerRule")?.GetComponent<Text>();
        FitBackground();
        // Comes after the lookups because ResetUI needs Holder and initPoint to choose between
        // sliding out and hiding at once.
        ResetUI();
        IsClub = false;
    }

    private void FitBackground()
    {
        if (Background is null) return;
        var t = Background.transform;
        if (UIManager.IsIPhoneX) t.localScale = new Vector3(1.22f, 1, 1);
        else if (UIManager.IsIPad) t.sizeDelta = new Vector2(2050, 1550);
        else if (UIManager.IsNotInIPhoneRatio) t.localScale = new Vector3(1.16f, 1, 1);
    }

    /// <summary>Shows a pending level-up when the screen it belongs to is open.</summary>
    public static void CheckLevelUp()
    {
        // The player's level is tested first, so when both are pending with both screens enabled,
        // one call shows only the player's.
        if (instance is not { IsDestroyed: false } l) return;
        if (pf_playerAccountInfo.LeveledUp && TablesManager.Enabled) l.LeveledUp(pf_playerAccountInfo.newLvl, false);
        else if (Clubs.LeveledUp && Clubs.Enabled) l.LeveledUp(Clubs.newLevel, true);
    }

    public void LeveledUp(int level, bool is_Club)
    {
        IsClub = is_Club;
        if (gameObject.activeSelf) return;
        // Over the lobby, which is placed on the canvas after the popups.
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        // The flag is cleared on showing, or the next CheckLevelUp would announce the same level
        // again.
        if (is_Club) Clubs.LeveledUp = false;
        else pf_playerAccountInfo.LeveledUp = false;
        if (PlayerLevel is not null) PlayerLevel.text = level.ToString(CultureInfo.InvariantCulture);
        if (PlayerRule is not null)
            PlayerRule.text = LocalizationService.sGetTextByKey(pf_playerAccountInfo.whichRuleLeveledUp == "ita" ? "txtClassic" : "txtProfessional");
        Animate(IsClub);
        // A timer left from an earlier showing would close this one too soon.
        StopCoroutine("Hide");
        StartCoroutine(Hide(), "Hide");
        isCR_Running = true;
        SetInput(false);
        // An EnableClick still waiting from an earlier showing would end the one-second block
        // early.
        CancelInvoke(nameof(EnableClick));
        Invoke(nameof(EnableClick), 1f);
    }

    /// <summary>Whether the popup takes taps now.</summary>
    public bool TakesTaps => Background?.GetComponent<CanvasGroup>() is not { } g || g.blocksRaycasts;

    private void SetInput(bool on)
    {
        if (Background?.GetComponent<CanvasGroup>() is { } g) g.blocksRaycasts = on;
    }

    public void EnableClick() => SetInput(true);

    private void Animate(bool club)
    {
        if (Title is not null)
        {
            Title.sprite = imgToShow[club ? 1 : 0];
            Title.color = new Color(1, 1, 1, 0);
            Title.gameObject.Find("Club")?.SetActive(club);
        }
        gameObject.Find("Background/Holder/Club")?.SetActive(club);
        if (PlayerLevel is not null) PlayerLevel.color = Helper.StrToColor(club ? ClubColour : PlayerColour);
        // The fade, the sound and the level text all hang on this tween's start, so without either
        // object none of them happen.
        if (Holder is null || endPoint is null) return;
        Tween.Kill(Holder);
        Tween.MoveAnchored(Holder, endPoint.transform.anchoredPosition, 1.3f).SetEase(Ease.OutBounce).OnStart(FadeTitleIn);
    }

    private void FadeTitleIn()
    {
        if (Title is null) return;
        // The fade ends about 0.7 + 0.5 = 1.2 seconds in, so the texts appear just before the
        // 1.3-second bounce settles.
        Tween.Alpha(Title.gameObject, 1f, 0.5f).SetDelay(0.7f)
            .OnStart(() =>
            {
                if (NW_GeneralSettings.IsSoundEnabled) SoundManager.PlayLevelUp();
                sunburstBig?.SetActive(true);
                if (bgburst is not null)
                {
                    _bgSpin?.Kill();
                    _bgSpin = Tween.RotateBy(bgburst, 360f, 3.5f).SetLoops(-1, LoopType.Restart);
                }
            })
            .OnComplete(() =>
            {
                PlayerLevel?.gameObject.SetActive(true);
                PlayerRule?.gameObject.SetActive(!IsClub);
                bgburst?.SetActive(true);
            });
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(HideAfter);
        // Cleared before ResetUI so that it does not try to stop the coroutine it is being called
        // from.
        isCR_Running = false;
        ResetUI();
    }

    /// <summary>Moves the card back and hides the popup.</summary>
    public void ResetUI()
    {
        if (isCR_Running) StopCoroutine("Hide");
        isCR_Running = false;
        if (Holder is not null && initPoint is not null && gameObject.activeSelf)
        {
            // Ends an entry bounce still under way, which would otherwise pull the card against
            // the return move.
            Tween.Kill(Holder);
            Tween.MoveAnchored(Holder, initPoint.transform.anchoredPosition, 0.8f).SetEase(Ease.InOutBack)
                .OnStart(StopBursts)
                .OnComplete(Hidden);
        }
        else
        {
            StopBursts();
            Hidden();
        }
        IsClub = false;
        var club = gameObject.Find("Background/Holder/Club");
        if (club is { activeSelf: true }) club.SetActive(false);
    }

    private void StopBursts()
    {
        bgburst?.SetActive(false);
        _bgSpin?.Kill();
        _bgSpin = null;
        sunburstBig?.SetActive(false);
    }

    private void Hidden()
    {
        if (Title is not null) Tween.Alpha(Title.gameObject, 0f, 0.1f);
        PlayerLevel?.gameObject.SetActive(false);
        PlayerRule?.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// The argument is used as the tween's duration: 180 degrees in 120 seconds is 1.5 degrees a
    /// second, and a larger number turns slower.
    /// </summary>
    protected override void OnEnable() => AnimateSunBurst(120);

    protected override void OnDisable()
    {
        // The angle is stored on the way out so the next sunburst carries on from it.
        AnimateSunBurst_Stop();
        if (IsClub) Clubs.LeveledUp = false;
        else pf_playerAccountInfo.LeveledUp = false;
    }

    /// <summary>Turns the background sunburst on from the rotation every sunburst shares.</summary>
    public void AnimateSunBurst(int in_animationSpeed)
    {
        try
        {
            if (bgSunburst is not { } sun) return;
            _sunSpin?.Kill();
            // Recovers the angle in degrees from a rotation purely about Z. For 120 degrees W is
            // 0.5 and Z about 0.866, giving Atan2(0.866, -0.5), which is 120 again.
            float z = MathF.Atan2(2 * UIManager.LatestSunBurstRotation.W * UIManager.LatestSunBurstRotation.Z,
                1 - 2 * UIManager.LatestSunBurstRotation.Z * UIManager.LatestSunBurstRotation.Z) * 180f / MathF.PI;
            sun.transform.localEulerAngles = new Vector3(0, 0, z);
            _sunSpin = Tween.RotateLocal(sun, new Vector3(0, 0, z + 180), in_animationSpeed).SetLoops(-1, LoopType.Restart);
        }
        catch (Exception) { }
    }

    public void AnimateSunBurst_Stop()
    {
        try
        {
            if (bgSunburst is not { } sun) return;
            // Stores the angle as a Z-axis quaternion, the form AnimateSunBurst reads back;
            // CreateFromAxisAngle takes radians, hence the conversion.
            UIManager.LatestSunBurstRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sun.transform.localEulerAngles.Z * MathF.PI / 180f);
            _sunSpin?.Kill();
            _sunSpin = null;
        }
        catch (Exception) { }
    }
}
