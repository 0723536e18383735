namespace Varnoce;

// Stand-in for the lobby's name sanitiser: another player's name never opens a rich-text tag.
public partial class TablesManager
{
    public static string SafeName(string? name) => (name ?? "").Replace("<", "<\u200B");
}
