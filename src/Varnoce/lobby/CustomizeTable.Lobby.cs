namespace Varnoce;

// Stand-in for the create-table dialog as the registry sees it: the lobby's "Customize Table" object.
public static partial class CustomizeTable
{
    private static Engine.GameObject? Dialog => TablesManager.instance?.gameObject.Find("Customize Table");

    public static bool IsActive => Dialog is { } d && d.activeSelf;

    public static void Hide() => Dialog?.SetActive(false);
}
