namespace Varnoce;

// The create-table dialog as the lobby sees it: the lobby's "Customize Table" object.
public static partial class CustomizeTable
{
    private static Engine.GameObject? Dialog => TablesManager.instance?.gameObject.Find(TablesManager.Paths.CustomizeTable);

    public static bool IsActive => Dialog is { } d && d.activeSelf;

    public static void Hide() => Dialog?.SetActive(false);

    /// <summary>Stand-in: opens the dialog's object.</summary>
    public static void Show() => Dialog?.SetActive(true);

    /// <summary>The default table name: "Table of" and the player's display name.</summary>
    public static string _CustomTableName_S => LocalizationService.sGetTextByKey("txtTableOf") + " " + PlayerManager.DisplayName;
}
