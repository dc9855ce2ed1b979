using System.Globalization;
using System.Text;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// An event's parameter set: at most eight string, eight int and eight double entries, kept in the order
/// they were first set, and an optional custom data text.
/// </summary>
public sealed class Params
{
    public const int MaxParameterCount = 8;

    public readonly OrderedDictionary<string, string?> stringVals = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, int> intVals = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, double> doubleVals = new(StringComparer.Ordinal);
    public string? customData;

    public static Params New() => new();

    public Params Set(string key, string? value)
    {
        if (!stringVals.ContainsKey(key) && stringVals.Count >= MaxParameterCount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "You cannot set more than {0} string values for event parameters.", MaxParameterCount));
            return this;
        }
        stringVals[key] = value;
        return this;
    }

    public Params Set(string key, int value)
    {
        if (!intVals.ContainsKey(key) && intVals.Count >= MaxParameterCount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "You cannot set more than {0} int values for event parameters.", MaxParameterCount));
            return this;
        }
        intVals[key] = value;
        return this;
    }

    public Params Set(string key, double value)
    {
        if (!doubleVals.ContainsKey(key) && doubleVals.Count >= MaxParameterCount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "You cannot set more than {0} double values for event parameters.", MaxParameterCount));
            return this;
        }
        doubleVals[key] = value;
        return this;
    }

    public Params CustomString(string? data)
    {
        customData = data;
        return this;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        void Add(string key, object? value)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", key, value));
        }
        foreach (var kv in stringVals) Add(kv.Key, kv.Value);
        foreach (var kv in intVals) Add(kv.Key, kv.Value);
        foreach (var kv in doubleVals) Add(kv.Key, kv.Value);
        if (!string.IsNullOrEmpty(customData))
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append("customData: ").Append(customData);
        }
        return sb.Length == 0 ? "no parameters" : sb.ToString();
    }
}
