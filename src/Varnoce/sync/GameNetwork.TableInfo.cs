using Engine;

namespace Varnoce;

// Stand-in: the current online table's property set; settable, none by default.
public partial class GameNetwork
{
    private static readonly AppLocal<Dictionary<string, object?>?> _tableInfo = new();

    public static Dictionary<string, object?>? _TableInfo { get => _tableInfo.Value; set => _tableInfo.Value = value; }
}
