using System.Collections;
using Engine;

namespace Varnoce;

// The parts of the set-up that reach widgets: drag threshold, sound sources, buttons and toggles.
public partial class UIManager
{
    private void ApplyDragThreshold() { }

    private void TakeAudioSources() { }

    private void WireInvitePopup() => GameInvitePopUp = gameObject.Find("FriendInvitePopUp");

    private void WireRulesPage() { }

    private void WireNotificationIcons() { }

    private void WireRulesClose() { }

    public IEnumerator co_InitAllButtons()
    {
        yield return new WaitForSeconds(0.1f);
        OnDone_InitAllButtons();
    }
}
