namespace Varnoce;

/// <summary>The version record of the local store (table <c>i</c>).</summary>
public sealed class DBInfo
{
    /// <summary>Database time.</summary>
    public string? dt;
    /// <summary>Schema version.</summary>
    public string? dv;

    public string? DatabaseTime { get => dt; set => dt = value; }
    public string? Version { get => dv; set => dv = value; }
}
