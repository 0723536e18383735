using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

/// <summary>
/// What a modal panel's shade covers: the registration form and the create-table dialog dim and
/// block the buttons the app frame keeps on every screen (the side menu's, the guide's) as the
/// message popup does, and what opens over those panels comes above them.
/// </summary>
public class ModalShadeTests
{
    /// <summary>The topmost thing a tap at a point of the 1920 x 1080 reference canvas (from its centre, y up) would reach.</summary>
    private static GameObject? TopAt(MainApp m, float x, float y)
    {
        float s = Math.Min(m.App.Screen.Width / 1920f, m.App.Screen.Height / 1080f);
        var hits = EventSystem.current!.RaycastAt(new Vector2(m.App.Screen.Width / 2f + x * s, m.App.Screen.Height / 2f - y * s));
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    private static bool Within(GameObject? hit, GameObject panel) => hit is not null && (hit == panel || hit.IsChildOf(panel));

    // The side menu's back button ("Quit" on the start menu) at the lower left and the guide's
    // button under the menu button at the upper left.
    private static readonly (float X, float Y)[] FrameButtons = { (-820, -468), (-903, 370) };

    [Fact]
    public void The_registration_form_s_shade_covers_quit_and_the_guide_as_the_message_popup_s_does_and_the_privacy_page_opens_over_it()
    {
        using var m = new MainApp();
        m.App.Run(() =>
        {
            var side = App.Current.RootObjects.Select(r => r.Find("SideMenu")).First(g => g is not null)!;
            NW_Menu.instance!.gameObject.SetActive(true);
            m.Seconds(0.5f);
            foreach (var (x, y) in FrameButtons) Assert.True(Within(TopAt(m, x, y), side), $"no side menu button at ({x}, {y}) but {TopAt(m, x, y)?.name}");

            pf_loginActionCtrl.instance!.btnOnRegister!.onClick.Invoke();
            m.Seconds(0.5f);
            var form = NW_Menu.instance.gameObject.Find("RegisterForm")!;
            Assert.True(form.activeInHierarchy);
            foreach (var (x, y) in FrameButtons) Assert.True(Within(TopAt(m, x, y), form), $"\"{TopAt(m, x, y)?.name}\" at ({x}, {y}) above the form's shade");

            UIManager.instance!.ShowPrivacy(0);
            m.Seconds(0.5f);
            var privacy = App.Current.RootObjects.Select(r => r.Find("PrivacyPolicy")).First(g => g is not null)!;
            Assert.True(privacy.activeInHierarchy);
            Assert.True(Within(TopAt(m, 0, -350), privacy), $"\"{TopAt(m, 0, -350)?.name}\" over the privacy page");
            UIManager.instance.gameObject.Find("PrivacyPolicy")!.SetActive(false);

            ErrorPopUp.ShowError("x");
            m.Seconds(0.5f);
            foreach (var (x, y) in FrameButtons) Assert.False(Within(TopAt(m, x, y), side), $"the side menu's button at ({x}, {y}) above the popup's shade");
        });
    }

    [Fact]
    public void The_create_table_dialog_s_shade_covers_the_guide_s_button_and_the_guide_opens_over_it()
    {
        using var m = new MainApp();
        m.App.Run(() =>
        {
            var side = App.Current.RootObjects.Select(r => r.Find("SideMenu")).First(g => g is not null)!;
            // The lobby after the menus, with the side menu's strip of the menus.
            NW_Menu.instance!.gameObject.SetActive(true);
            m.Seconds(0.5f);
            NW_Menu.instance.gameObject.SetActive(false);
            TablesManager.instance!.gameObject.SetActive(true);
            m.Seconds(0.5f);
            // The guide's button at the upper left.
            var (x, y) = FrameButtons[1];
            Assert.True(Within(TopAt(m, x, y), side), $"no side menu button but {TopAt(m, x, y)?.name}");
            CustomizeTable.Show();
            m.Seconds(0.5f);
            var dialog = CustomizeTable.Instance!.gameObject;
            Assert.True(Within(TopAt(m, x, y), dialog), $"\"{TopAt(m, x, y)?.name}\" above the dialog's shade");
            WhatsNew.ShowProfessional();
            m.Seconds(1f);
            var guide = side.Find("WhatsNewPopup")!;
            Assert.True(guide.activeInHierarchy);
            Assert.True(Within(TopAt(m, 0, 0), guide), $"\"{TopAt(m, 0, 0)?.name}\" over the guide");
        });
    }
}
