using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// How the account records are read and written. Keys match the fields whatever their letter
/// case; a text field takes a number or a boolean as its JSON text, because a back end may send
/// an id as a number; date texts stay texts until a date-time field parses them.
/// </summary>
public static class AccountJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        DateParseHandling = DateParseHandling.None,
        Culture = CultureInfo.InvariantCulture,
        Converters = { new TextFieldConverter() },
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    /// <summary>Reads a JSON object into a record; fails as a whole when a value does not fit its field.</summary>
    public static T Read<T>(JToken token) => token.ToObject<T>(Serializer) ?? throw new JsonSerializationException("no " + typeof(T).Name);

    /// <summary>The record as one JSON object, its fields in declared order, unset lists as null.</summary>
    public static string Write(object record) => JsonConvert.SerializeObject(record, Formatting.None, new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
    });

    private sealed class TextFieldConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(string);

        public override bool CanWrite => false;

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var token = JToken.Load(reader);
            return token.Type switch
            {
                JTokenType.Null or JTokenType.Undefined => null,
                JTokenType.String => (string?)token,
                _ => token.ToString(Formatting.None),
            };
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
    }
}
