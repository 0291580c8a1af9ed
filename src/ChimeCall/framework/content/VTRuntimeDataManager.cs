// A typed in-memory key-value store for the run.
using ChimeCall.Framework.App;
using Engine;
using Vantor.Util;

namespace Vantor.Util
{
    /// <summary>
    /// Picks the dictionary that ContainsKey searches; the getters and setters don't take it, since
    /// each is tied to one dictionary.
    /// </summary>
    public enum DataType { Int = 0, Float = 1, String = 2, Bool = 3, Object = 4 }
}

namespace ChimeCall.Framework.Content
{
    /// <summary>
    /// Each value type has its own dictionary, so one key can hold an int and a string side by
    /// side. After SetInt("a", 5), GetInt("a") gives 5, but GetFloat("a") logs an error and gives
    /// 0.
    /// </summary>
    public static class VTRuntimeDataManager
    {
        private sealed class Maps
        {
            /// <summary>
            /// Ordinal comparison makes keys case-sensitive here and in the other maps: "Gold" and
            /// "gold" are two entries.
            /// </summary>
            public readonly Dictionary<string, int> intData = new(StringComparer.Ordinal);
            public readonly Dictionary<string, float> floatData = new(StringComparer.Ordinal);
            /// <summary>
            /// A stored null counts as present, so GetString returns it without logging;
            /// ContainsKey tells it from a missing key.
            /// </summary>
            public readonly Dictionary<string, string?> stringData = new(StringComparer.Ordinal);
            public readonly Dictionary<string, bool> boolData = new(StringComparer.Ordinal);
            public readonly Dictionary<string, object?> objectData = new(StringComparer.Ordinal);
        }

        private static readonly RunState<Maps> maps = new(_ => new Maps());

        /// <summary>
        /// Logs nothing on a miss, so it suits keys that may be absent. A value outside the enum
        /// gives false instead of throwing.
        /// </summary>
        public static bool ContainsKey(DataType dataType, string key)
        {
            var m = maps.Current;
            return dataType switch
            {
                DataType.Int => m.intData.ContainsKey(key),
                DataType.Float => m.floatData.ContainsKey(key),
                DataType.String => m.stringData.ContainsKey(key),
                DataType.Bool => m.boolData.ContainsKey(key),
                DataType.Object => m.objectData.ContainsKey(key),
                _ => false,
            };
        }

        /// <summary>
        /// The "0" is only log text; the last argument is what a miss returns, so change both
        /// together.
        /// </summary>
        public static int GetInt(string key) => Get(maps.Current.intData, key, "int", "0", 0);
        public static float GetFloat(string key) => Get(maps.Current.floatData, key, "float", "0", 0f);
        public static string? GetString(string key) => Get(maps.Current.stringData, key, "string", "null", null);
        public static bool GetBool(string key) => Get(maps.Current.boolData, key, "bool", "false", false);
        public static object? GetObjet(string key) => Get(maps.Current.objectData, key, "object", "null", null);

        /// <summary>
        /// The indexer adds or silently overwrites; a null key throws ArgumentNullException.
        /// </summary>
        public static void SetInt(string key, int value) => maps.Current.intData[key] = value;
        public static void SetFloat(string key, float value) => maps.Current.floatData[key] = value;
        public static void SetString(string key, string? value) => maps.Current.stringData[key] = value;
        public static void SetBool(string key, bool value) => maps.Current.boolData[key] = value;
        public static void SetObjet(string key, object? value) => maps.Current.objectData[key] = value;

        /// <summary>
        /// A miss is logged, not thrown, so callers can't tell a stored 0 from the fallback by the
        /// result alone.
        /// </summary>
        private static T Get<T>(Dictionary<string, T> map, string key, string typeName, string shown, T fallback)
        {
            if (map.TryGetValue(key, out var value)) return value;
            Log.Error($"{typeName} 키 [{key}]가 저장되어 있지 않습니다. (return {shown})");
            return fallback;
        }
    }
}
