using Engine;

namespace Varnoce;

public partial class Game_SP
{
    /// <summary>Stand-in templates of the offline table for both layouts: the table model, its screen and two closed panels.</summary>
    public static void RegisterTemplates(App app)
    {
        foreach (var name in new[] { GameplayManager.SingleIPhone, GameplayManager.SingleIPad })
        {
            string n = name;
            app.Resources.RegisterTemplate(GameplayManager.TemplateFolder + n, parent =>
            {
                var go = new GameObject(n, parent);
                go.transform.Stretch();
                go.AddComponent<Game_SP>().BuildContainers();
                go.AddComponent<Mngr_GameUI_SP>();
                new GameObject("BigScoreCanvas", go).SetActive(false);
                new GameObject("ExitGamePopup", go).SetActive(false);
                return go;
            });
        }
    }
}
