namespace Varnoce;

public partial class Game
{
    private OnlineTableHost? _host;

    /// <summary>This table as the shared rules see it; one for the table's life.</summary>
    public OnlineTableHost Host => _host ??= new OnlineTableHost(this);
}
