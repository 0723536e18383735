namespace Varnoce;

/// <summary>The game options a table snapshot carries, every one as text.</summary>
public sealed class GameProperties
{
    public string NPs = "";
    public string Multi = "";
    public string NxtR = "";
    public string GRules = "";
    public string PtsToW = "";
    public string Tutorial = "";
    public string TTime = "";
    public string Resume = "";
    public string Diff = "";
    public string Direct = "";
    public string Makart = "";
    public string RealTime = "";
}
