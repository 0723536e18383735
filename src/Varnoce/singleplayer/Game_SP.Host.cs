namespace Varnoce;

public partial class Game_SP
{
    private OfflineTableHost? _host;

    /// <summary>This table as the shared rules see it; one for the table's life.</summary>
    public OfflineTableHost Host => _host ??= new OfflineTableHost(this);
}
