namespace Varnoce;

/// <summary>
/// The listed words, one list per language of the app. Kept to common insults that have no
/// harmless everyday meaning, so a chat line or a nickname is not masked by accident.
/// Accents are optional when matching ("estupido" matches "estúpido").
/// </summary>
public static class BadWordLists
{
    public static readonly IReadOnlyList<string> English = new[]
    {
        "idiot", "idiots", "stupid", "moron", "morons", "imbecile", "cretin", "dumbass",
        "loser", "losers", "jerk", "jerks", "nitwit", "dimwit", "halfwit", "numbskull",
        "bonehead", "airhead", "scumbag", "dork", "twit",
    };

    public static readonly IReadOnlyList<string> Portuguese = new[]
    {
        "idiota", "idiotas", "estúpido", "estúpida", "imbecil", "imbecis", "babaca", "babacas",
        "otário", "otária", "cretino", "cretina", "palerma", "retardado", "panaca", "lerdo",
        "bocó", "pateta",
    };

    public static readonly IReadOnlyList<string> Italian = new[]
    {
        "idiota", "idioti", "stupido", "stupida", "stupidi", "cretino", "cretina", "cretini",
        "imbecille", "imbecilli", "scemo", "scema", "babbeo",
        "babbei", "cialtrone", "sfigato", "fesso", "tonto",
    };

    public static readonly IReadOnlyList<string> Spanish = new[]
    {
        "idiota", "idiotas", "estúpido", "estúpida", "imbécil", "imbéciles", "tonto", "tonta",
        "tarado", "tarada", "bobo", "boba", "menso", "mensa", "baboso", "babosa", "cretino",
        "zoquete", "zopenco", "mamarracho",
    };

    /// <summary>Every list, in the app's language order.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> All = new[] { English, Portuguese, Italian, Spanish };
}
