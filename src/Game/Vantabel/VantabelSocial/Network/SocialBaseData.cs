using System.Text.Json.Serialization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The base of every social request body: the SDK's request header, filled for the current session when the
/// record is built, and the request id (the time it was built, in milliseconds). Build a record just before
/// sending it.
/// </summary>
public class SocialBaseData : BaseData
{
    [JsonPropertyName("request_id")]
    public long requestId;

    public SocialBaseData()
    {
        // Without the SDK's component the header stays empty and the fill logs why; the request then
        // fails at the server like any request it cannot place.
        long sessionId = VantabelCore.Instance?.GetCurrentSession().start_time ?? 0;
        FillBaseData(sessionId);
        requestId = Utils.Timestamp();
    }
}

/// <summary>The error body of every social endpoint.</summary>
public sealed class TournamentErrorResponse
{
    [JsonPropertyName("error_code")]
    public long ErrorCode;

    [JsonPropertyName("msg")]
    public string? Message;

    [JsonConstructor]
    public TournamentErrorResponse(long errorCode, string? message)
    {
        ErrorCode = errorCode;
        Message = message;
    }
}

/// <summary>Texts offered to callers for sorting or filtering lists.</summary>
public static class Filter
{
    public const string ByDate = "date";
    public const string ByName = "name";
}
