using Engine;

namespace Varnoce;

/// <summary>Looks up the texts shown to the user by key.</summary>
public partial class LocalizationService : Behaviour
{
    /// <summary>The text of a key in the current language; until the text table is loaded, the key itself.</summary>
    public static string GetTextByKey(string key) => key;
}
