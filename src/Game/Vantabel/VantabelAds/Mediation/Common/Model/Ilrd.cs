using System.Text.Json;
using System.Text.Json.Serialization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The impression-level record of one ad step, sent as the ad event's JSON.</summary>
public sealed class Ilrd
{
    [JsonPropertyName("revenue")] public double? revenue;
    [JsonPropertyName("eCPM")] public double? ecpm;
    [JsonPropertyName("adUnitName")] public string? adUnitName;
    [JsonPropertyName("consecutiveFailCycles")] public int? consecutiveFailCycles;
    [JsonPropertyName("maxConsecutiveFailCycles")] public int? maxConsecutiveFailCycles;
    [JsonPropertyName("networkName")] public string? networkName;
    [JsonPropertyName("adUnitId")] public string? adUnitId;
    [JsonPropertyName("placement")] public string? placement;
    [JsonPropertyName("networkPlacement")] public string? networkPlacement;
    [JsonPropertyName("creativeId")] public string? creativeId;
    [JsonPropertyName("adFormat")] public string? adFormat;
    [JsonPropertyName("cycleId")] public int cycleId;
    [JsonPropertyName("isReadyToShow")] public bool isReadyToShow;
    [JsonPropertyName("errorMessage")] public string? errorMessage;
    [JsonPropertyName("adLoadFailInfo")] public string? adLoadFailInfo;


    /// <summary>From an ad: in the eCPM form the eCPM (revenue x 1000) is set and the revenue left out, else the revenue.</summary>
    public static Ilrd FromAdInfo(MediationAdInfo? adInfo, string format, int cycleId, bool ecpmForm)
    {
        if (adInfo is null) return new Ilrd();
        var r = new Ilrd
        {
            networkName = adInfo.NetworkName,
            adUnitId = adInfo.AdUnitIdentifier,
            placement = adInfo.Placement,
            networkPlacement = adInfo.NetworkPlacement,
            creativeId = adInfo.CreativeIdentifier,
            adFormat = format,
            cycleId = cycleId,
        };
        if (ecpmForm) r.ecpm = adInfo.Revenue * 1000.0;
        else r.revenue = adInfo.Revenue;
        return r;
    }

    public static Ilrd FromUnit(string? adUnitId, string format, int cycleId) => new() { adUnitId = adUnitId, adFormat = format, cycleId = cycleId };

    public static Ilrd FromError(MediationErrorInfo? error, string? adUnitId, string format, int cycleId)
    {
        var r = FromUnit(adUnitId, format, cycleId);
        r.errorMessage = error?.Message;
        r.adLoadFailInfo = error?.AdLoadFailureInfo;
        return r;
    }

    public static Ilrd ShowCall(string? adUnitId, bool isReadyToShow, int cycleId) => new() { adUnitId = adUnitId, isReadyToShow = isReadyToShow, cycleId = cycleId };

    /// <summary>The record's JSON text; "" (with an engine log line) when it cannot be written.</summary>
    public static string ConvertToJson(Ilrd? record)
    {
        try { return JsonSerializer.Serialize(record, IlrdJson.Default.Ilrd); }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(ex.ToString());
            return "";
        }
    }

    /// <summary>The record's JSON text written once more as a JSON string (quoted, escaped).</summary>
    public static string ConvertToJsonTwice(Ilrd? record) => JsonSerializer.Serialize(ConvertToJson(record));
}

/// <summary>
/// The record's writer, made when the game is built (its public fields, names as written): the first ad event of a run
/// is written at once, without the look over the record's fields and the accessors compiled for them that a writer
/// found while the game runs takes, several milliseconds in the middle of a level.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Ilrd))]
internal sealed partial class IlrdJson : JsonSerializerContext
{
}
