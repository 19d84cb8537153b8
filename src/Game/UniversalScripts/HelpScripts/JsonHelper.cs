using System.Text.Json;

namespace Game;

/// <summary>Arrays exchanged as JSON objects with the one member "Items".</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Plain = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The JSON form: an object whose member "Items" holds the array.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    /// <summary>The "Items" array of a JSON object; null when the member is missing or the text is not such an object.</summary>
    public static T[]? FromJson<T>(string json)
    {
        try { return JsonSerializer.Deserialize<Wrapper<T>>(json, Plain)?.Items; }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint)
        => JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Plain);
}
