using Engine;

namespace Varnoce;

/// <summary>Addresses of the club endpoints.</summary>
public partial class ClubLinks
{
    public static ClubLinks Links { get; } = new();

    /// <summary>Address prefix of club icons; the club id follows it.</summary>
    public string IconsFolder => App.Current.Settings.ApiBaseUrl + "clubs/getImage/";
}
