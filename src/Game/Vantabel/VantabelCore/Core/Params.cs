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

    /// <summary>
    /// Empties the set for the next event of a sender that keeps one (an event copies what it sends as it is sent),
    /// keeping the room its entries took.
    /// </summary>
    public Params Clear()
    {
        stringVals.Clear();
        intVals.Clear();
        doubleVals.Clear();
        customData = null;
        return this;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        AppendTo(sb);
        return sb.ToString();
    }

    /// <summary>Appends the text <see cref="ToString"/> gives ("a: x, n: 3", or "no parameters") without making it.</summary>
    public void AppendTo(StringBuilder sb)
    {
        int start = sb.Length;
        foreach (var kv in stringVals) Separate(sb, start).Append(kv.Key).Append(": ").Append(kv.Value);
        foreach (var kv in intVals) Separate(sb, start).Append(kv.Key).Append(": ").Append(CultureInfo.InvariantCulture, $"{kv.Value}");
        foreach (var kv in doubleVals) Separate(sb, start).Append(kv.Key).Append(": ").Append(CultureInfo.InvariantCulture, $"{kv.Value}");
        if (!string.IsNullOrEmpty(customData)) Separate(sb, start).Append("customData: ").Append(customData);
        if (sb.Length == start) sb.Append("no parameters");
    }

    static StringBuilder Separate(StringBuilder sb, int start) => sb.Length > start ? sb.Append(", ") : sb;
}
