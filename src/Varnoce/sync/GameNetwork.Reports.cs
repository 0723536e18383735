using Engine;

namespace Varnoce;

// Stand-in: the running game's player ids by seat index; settable, empty by default.
public partial class GameNetwork
{
    private static readonly AppLocal<List<string>> _ids = new(() => new());

    public static List<string> _playersIds { get => _ids.Value; set => _ids.Value = value ?? new(); }
}
