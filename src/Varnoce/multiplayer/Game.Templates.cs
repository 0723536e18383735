using Engine;

namespace Varnoce;

public partial class Game
{
    /// <summary>Stand-in templates of the online table for both layouts: the table model, its screen and two closed panels.</summary>
    public static void RegisterTemplates(App app)
    {
        foreach (var name in new[] { GameplayManager.MultiIPhone, GameplayManager.MultiIPad })
        {
            string n = name;
            app.Resources.RegisterTemplate(GameplayManager.TemplateFolder + n, parent =>
            {
                var go = new GameObject(n, parent);
                go.transform.Stretch();
                go.AddComponent<Game>().BuildContainers();
                go.AddComponent<GameSync>().Init();
                go.AddComponent<GameCommands>();
                go.AddComponent<Mngr_GameUI>();
                new GameObject(Mngr_GameUI.Paths.BigScoreCanvas, go).SetActive(false);
                new GameObject(Mngr_GameUI.Paths.ExitGamePopup, go).SetActive(false);
                // Loaded ahead of a game, the table stays hidden until one starts: shown, it would keep the menus away.
                go.SetActive(false);
                return go;
            });
        }
    }

    /// <summary>Stand-in: the table's chat history is not built yet.</summary>
    public void OnButtonClicked_ShowHistory() { }
}
