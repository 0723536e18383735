namespace Varnoce;

/// <summary>Stand-in for the create-table dialog: its title follows the language later.</summary>
public static partial class CustomizeTable
{
    public static void OnChangeTitleImage(string language) { }
}
