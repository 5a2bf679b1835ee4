using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>A persistent controller with no data of its own; home of <see cref="JsonHelper"/>.</summary>
public sealed class DataManager : SingletonDontDestroy<DataManager>
{
    /// <summary>Reads bare JSON arrays, which the runtime's JSON reader only takes inside an object.</summary>
    public static class JsonHelper
    {
        /// <summary>Wraps a JSON array text as the member <c>items</c> of an object, unchecked: <c>[1,2]</c> becomes <c>{ "items": [1,2]}</c>.</summary>
        public static string WrapArray(string jsonArray) => "{ \"items\": " + jsonArray + "}";

        /// <summary>The elements of a bare JSON array text.</summary>
        /// <exception cref="System.Text.Json.JsonException">The text is not a JSON array of <typeparamref name="T"/>.</exception>
        public static T[] FromJson<T>(string jsonArray) => FromJsonWrapped<T>(WrapArray(jsonArray));

        /// <summary>The array held by the member <c>items</c> of a JSON object text; other members are ignored.</summary>
        /// <remarks>An object without <c>items</c>, or with <c>items</c> null, holds no elements: the result is empty.</remarks>
        /// <exception cref="System.Text.Json.JsonException">The reader's own error for malformed text.</exception>
        public static T[] FromJsonWrapped<T>(string jsonObject) => Json.FromJson<Wrapper<T>>(jsonObject).items ?? [];

        /// <summary>The object shape the reader fills: the array under the member name <c>items</c>.</summary>
        [Serializable]
        private sealed class Wrapper<TItem>
        {
#pragma warning disable CS0649 // Filled by the JSON reader, by member name.
            public TItem[]? items;
#pragma warning restore CS0649
        }
    }
}
