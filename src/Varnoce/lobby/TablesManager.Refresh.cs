using Engine;

namespace Varnoce;

// Stand-in: the redraws of the table slots asked for are only counted.
public partial class TablesManager
{
    private static readonly AppLocal<int> _refreshes = new();

    public static int Refreshes => _refreshes.Value;

    public static void Refresh() => _refreshes.Value++;
}
