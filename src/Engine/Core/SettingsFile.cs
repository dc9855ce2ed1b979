using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Wendhold.Engine;

/// <summary>The range a number of a settings file may take; a value outside it is refused with a warning and the default kept.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingRangeAttribute : Attribute
{
    public SettingRangeAttribute(double _Min, double _Max)
    {
        Min = _Min;
        Max = _Max;
    }

    public double Min { get; }
    public double Max { get; }
}

/// <summary>The texts a setting may be; another is refused with a warning and the default kept.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingChoicesAttribute : Attribute
{
    public SettingChoicesAttribute(params string[] _Choices) => Choices = _Choices;
    public string[] Choices { get; }
}

/// <summary>
/// A settings file a tester writes by hand (a JSON object, every key optional), read into the public fields of a
/// settings class named as its keys. What the file gets wrong is said key by key and the rest is taken: an unknown
/// key (a typo) is named and ignored, a value of the wrong type or outside the range declared on its field
/// (<see cref="SettingRangeAttribute"/>, <see cref="SettingChoicesAttribute"/>; NaN and infinities never pass) is named
/// and the default kept. A file that is no readable file or no JSON object gives the defaults, with a line that says so.
/// Fields may be bool, int, float, double, string, a set or list of texts, or a map of texts to numbers.
/// </summary>
public static class SettingsFile
{
    /// <summary>The settings of the file at the path, or the defaults (null when there is no such file).</summary>
    public static T Read<T>(string _Path, string _What) where T : new()
    {
        var settings = new T();
        if (SafeFile.ReadOptionalText(_Path, SafeFile.SettingsMaxBytes, _What) is not { } text) return settings;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{_What} '{_Path}' could not be read (it is not an object of settings); the defaults are used");
                return settings;
            }
            Take(settings, doc.RootElement, $"{_What} '{_Path}'");
            return settings;
        }
        catch (JsonException ex)
        {
            Log.Error($"{_What} '{_Path}' could not be read ({ex.Message}); the defaults are used");
            return new T();
        }
    }

    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_Fields = new();

    static Dictionary<string, FieldInfo> FieldsOf(Type _Type)
    {
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(_Type, out var fields)) return fields;
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in _Type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly) fields[f.Name] = f;
            return s_Fields[_Type] = fields;
        }
    }

    static void Take(object _Settings, JsonElement _Root, string _Where)
    {
        var fields = FieldsOf(_Settings.GetType());
        foreach (var p in _Root.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var field))
            {
                Log.Warning($"{_Where}: unknown key '{p.Name}' is ignored (the keys are {string.Join(", ", fields.Keys)})");
                continue;
            }
            var current = field.GetValue(_Settings);
            if (Convert(field, p.Value, p.Name, current, _Where, out var value)) field.SetValue(_Settings, value);
        }
    }

    static string Raw(JsonElement _Value)
    {
        string raw = _Value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    static string Show(object? _Value) => _Value switch
    {
        null => "none",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable list => list.GetEnumerator().MoveNext() ? "the built-in list" : "none",
        _ => _Value.ToString() ?? "",
    };

    /// <summary>The value of one key for its field; false, with a warning, when it is refused (the default stays).</summary>
    static bool Convert(FieldInfo _Field, JsonElement _Value, string _Key, object? _Default, string _Where, out object? _Result)
    {
        _Result = null;
        var type = _Field.FieldType;
        string? problem = null;
        if (type == typeof(bool))
        {
            if (_Value.ValueKind is JsonValueKind.True or JsonValueKind.False) _Result = _Value.GetBoolean();
            else problem = "needs true or false, not " + Raw(_Value);
        }
        else if (type == typeof(string))
        {
            if (_Value.ValueKind != JsonValueKind.String) problem = "needs a text, not " + Raw(_Value);
            else if (_Field.GetCustomAttribute<SettingChoicesAttribute>() is { } choices && Array.IndexOf(choices.Choices, _Value.GetString()) < 0)
                problem = "is " + Raw(_Value) + ", not one of " + string.Join(", ", choices.Choices);
            else _Result = _Value.GetString();
        }
        else if (type == typeof(int) || type == typeof(float) || type == typeof(double))
        {
            problem = Number(_Field, _Value, type, out _Result);
        }
        else if (type == typeof(HashSet<string>) || type == typeof(List<string>))
        {
            if (_Value.ValueKind != JsonValueKind.Array) problem = "needs a list of texts, not " + Raw(_Value);
            else
            {
                var list = (ICollection<string>)Activator.CreateInstance(type, type == typeof(HashSet<string>) ? new object[] { StringComparer.Ordinal } : Array.Empty<object>())!;
                int i = 0;
                foreach (var item in _Value.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
                    else Log.Warning($"{_Where}: '{_Key}[{i.ToString(CultureInfo.InvariantCulture)}]' needs a text, not {Raw(item)}; it is left out");
                    i++;
                }
                _Result = list;
            }
        }
        else if (type == typeof(Dictionary<string, double>))
        {
            if (_Value.ValueKind != JsonValueKind.Object) problem = "needs an object of numbers, not " + Raw(_Value);
            else
            {
                var map = new Dictionary<string, double>(StringComparer.Ordinal);
                foreach (var entry in _Value.EnumerateObject())
                {
                    if (Number(_Field, entry.Value, typeof(double), out var number) is { } why)
                        Log.Warning($"{_Where}: '{_Key}.{entry.Name}' {why}; it is left out");
                    else map[entry.Name] = (double)number!;
                }
                _Result = map;
            }
        }
        else throw new InvalidOperationException("a setting of type " + type.Name + " cannot be read from a file: " + _Field.DeclaringType?.Name + "." + _Field.Name);
        if (problem is null) return true;
        Log.Warning($"{_Where}: '{_Key}' {problem}; the default {Show(_Default)} is used");
        return false;
    }

    /// <summary>Why the number does not do for the field (its type, its range, NaN or an infinity), or null with the value.</summary>
    static string? Number(FieldInfo _Field, JsonElement _Value, Type _Type, out object? _Result)
    {
        _Result = null;
        if (_Value.ValueKind != JsonValueKind.Number || !_Value.TryGetDouble(out double d))
            return "needs " + (_Type == typeof(int) ? "a whole number" : "a number") + ", not " + Raw(_Value);
        var range = _Field.GetCustomAttribute<SettingRangeAttribute>();
        double min = range?.Min ?? double.MinValue, max = range?.Max ?? double.MaxValue;
        if (_Type == typeof(int))
        {
            min = Math.Max(min, int.MinValue);
            max = Math.Min(max, int.MaxValue);
        }
        else if (_Type == typeof(float))
        {
            min = Math.Max(min, float.MinValue);
            max = Math.Min(max, float.MaxValue);
        }
        if (!double.IsFinite(d) || d < min || d > max)
        {
            string bounds = range is null ? "" : " (" + range.Min.ToString(CultureInfo.InvariantCulture) + " to " + range.Max.ToString(CultureInfo.InvariantCulture) + ")";
            return "is out of range: " + Raw(_Value) + bounds;
        }
        if (_Type == typeof(int))
        {
            if (!_Value.TryGetInt32(out int i)) return "needs a whole number, not " + Raw(_Value);
            _Result = i;
        }
        else if (_Type == typeof(float)) _Result = (float)d;
        else _Result = d;
        return null;
    }
}
