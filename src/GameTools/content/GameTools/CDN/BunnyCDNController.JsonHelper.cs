/*
 * Turns arrays into JSON objects and back through a one-field wrapper, with both directions
 * sharing cached serializer options.
 */
using System.Text.Json;

namespace GameTools.CDN;

public partial class BunnyCDNController
{
    /// <summary>JSON for arrays of plain records, by wrapping the array in a record: {"Items":[…]}.</summary>
    public static class JsonHelper
    {
        /// <summary>
        /// System.Text.Json skips public fields by default, so without IncludeFields the wrapper's
        /// Items would be neither written nor read.
        /// </summary>
        static readonly JsonSerializerOptions compact = new() { IncludeFields = true };
        static readonly JsonSerializerOptions indented = new() { IncludeFields = true, WriteIndented = true };

        /// <summary>
        /// Gives null for the text null or an object without Items; malformed JSON or a bare array
        /// such as [1,2] raises JsonException.
        /// </summary>
        public static T[]? FromJson<T>(string json) => JsonSerializer.Deserialize<Wrapper<T>>(json, compact)?.Items;

        public static string ToJson<T>(T[] array) => ToJson(array, false);

        public static string ToJson<T>(T[] array, bool prettyPrint) =>
            JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? indented : compact);

        [Serializable]
        public class Wrapper<T>
        {
            public T[]? Items;
        }
    }
}
