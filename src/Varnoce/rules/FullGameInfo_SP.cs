using Newtonsoft.Json;

namespace Varnoce;

/// <summary>A whole offline table as one record of texts, written and read as JSON.</summary>
public sealed class FullGameInfo_SP
{
    public GameData_SP GData = new();
    public GameProperties GPs = new();
    public string ECards = "";
    public string EDeck = "";
    public string ERuns = "";

    [JsonIgnore]
    public string ToJSON => JsonConvert.SerializeObject(this);
}
