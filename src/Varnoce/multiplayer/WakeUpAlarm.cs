using Engine;

namespace Varnoce;

/// <summary>
/// Reminds a player who has not touched the screen for 20 s during the own turn. On the desktop a
/// finger on the screen is a held mouse button: the alarm is armed when it is let go in the own
/// turn, disarmed when it is pressed, and fires once per arming.
/// </summary>
public partial class WakeUpAlarm : Behaviour
{
    public const float AlarmSeconds = 20f;

    private bool _countAfk;
    public bool _NotTouchEnded = true;
    public bool _NotTouchStartedEnded = true;

    /// <summary>Setting it cancels the pending alarm, and a true value schedules it again.</summary>
    public bool _CountAfk
    {
        get => _countAfk;
        set
        {
            _countAfk = value;
            CancelInvoke(nameof(fireAfkAlarm));
            if (value) Invoke(nameof(fireAfkAlarm), AlarmSeconds);
        }
    }

    protected override void OnEnable() => _CountAfk = true;

    protected override void OnDisable()
    {
        _CountAfk = false;
        _NotTouchEnded = true;
        _NotTouchStartedEnded = true;
        if (ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtGameWakeUp")) ErrorPopUp.Hide();
    }

    protected override void Update()
    {
        bool touching = App.Input.PointerDown;
        if (!touching && _NotTouchEnded)
        {
            _NotTouchEnded = false;
            _NotTouchStartedEnded = true;
            _CountAfk = Game.instance is { } t && t.whichPlayerTurn == 0 && !t.gameStarts && !t.gameOver;
        }
        else if (touching && _NotTouchStartedEnded)
        {
            _NotTouchEnded = true;
            _NotTouchStartedEnded = false;
            _CountAfk = false;
        }
    }

    public void fireAfkAlarm()
    {
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameWakeUp"), false, null, false, true, false);
        ErrorPopUp.Shake();
    }
}
