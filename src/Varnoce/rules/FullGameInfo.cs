namespace Varnoce;

/// <summary>A whole online table as the rebuild passes it between its two steps, serialised as JSON by field name.</summary>
public sealed class FullGameInfo
{
    public GameData GData = new();
    public GameProperties GPs = new();
    public string ECards = "";
    public string EDeck = "";
    public string ERuns = "";
    public string EMCards = "";

    public string ToJSON() => Newtonsoft.Json.JsonConvert.SerializeObject(this);
}
