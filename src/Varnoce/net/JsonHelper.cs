using Newtonsoft.Json;

namespace Varnoce;

/// <summary>Reads a JSON array of records by wrapping it in an object, as the record serializer reads only objects.</summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[]? l;
    }

    /// <summary>The records of a JSON array, or of an object's member "l". Empty or non-JSON text throws.</summary>
    public static T[] ArrayFromJson<T>(string json)
    {
        if (json[0] != '{') json = "{ \"l\": " + json + "}";
        var w = JsonConvert.DeserializeObject<Wrapper<T>>(json);
        return w?.l ?? [];
    }
}
