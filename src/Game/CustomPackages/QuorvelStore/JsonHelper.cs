using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>File and array helpers over the JSON reader and writer (indented, public fields included).</summary>
public static class JsonHelper
{
    static readonly JsonSerializerOptions s_Options = new() { WriteIndented = true, IncludeFields = true };

    public sealed class Wrapper<T>
    {
        public T[]? array;
    }

    public static string ToJsonArray<T>(T[] array) => JsonSerializer.Serialize(new Wrapper<T> { array = array }, s_Options);

    /// <summary>Reads a bare JSON array by wrapping it as the member "array" of an object.</summary>
    public static T[] FromJsonArray<T>(string json) => FromJsonArrayWithWrapper<T>("{ \"array\": " + json + "}");

    public static T[] FromJsonArrayWithWrapper<T>(string json)
        => JsonSerializer.Deserialize<Wrapper<T>>(json, s_Options)?.array ?? Array.Empty<T>();

    public static void Save<T>(string path, T item, bool append)
    {
        var text = JsonSerializer.Serialize(item, s_Options);
        if (append) File.AppendAllText(path, text); else File.WriteAllText(path, text);
    }

    public static void SaveArray<T>(string path, T[] items, bool append)
    {
        var text = ToJsonArray(items);
        if (append) File.AppendAllText(path, text); else File.WriteAllText(path, text);
    }

    /// <summary>The value in a file, or the default when there is none; a file that is no readable one throws <see cref="FileRefusedException"/>.</summary>
    public static T? Load<T>(string path)
        => SafeFile.Exists(path) ? JsonSerializer.Deserialize<T>(SafeFile.ReadAllText(path, SafeFile.DataMaxBytes), s_Options) : default;

    public static List<T> LoadArray<T>(string path)
        => SafeFile.Exists(path) ? new List<T>(FromJsonArrayWithWrapper<T>(SafeFile.ReadAllText(path, SafeFile.DataMaxBytes))) : new List<T>();
}
