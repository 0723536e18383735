using Newtonsoft.Json;

namespace Varnoce;

/// <summary>A whole online table as one record of texts, written and read as JSON.</summary>
public sealed class FullGameInfo
{
    public GameData GData = new();
    public GameProperties GPs = new();
    public string ECards = "";
    public string EDeck = "";
    public string ERuns = "";
    public string EMCards = "";

    [JsonIgnore]
    public string ToJSON => JsonConvert.SerializeObject(this);
}
