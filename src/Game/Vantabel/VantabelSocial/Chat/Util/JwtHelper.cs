using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wendhold.Social;

/// <summary>
/// Signs the chat server's access token: a compact JSON Web Token with the header {"alg":"HS256","typ":"JWT"}
/// and the claims sub (the SDK user id), iss (the game id), iat and exp (a year of 360 days later), signed
/// with HMAC-SHA256 keyed with the game secret. The JSON is written by hand, byte for byte as the server
/// checks it, and values go in as they are. The secret is only ever used as the key: never logged or kept.
/// </summary>
public static class JwtHelper
{
    /// <summary>How long a token is good for: 360 days in seconds.</summary>
    public const int LifetimeSeconds = 31104000;

    static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string GenerateJwtToken(string vantabelId, string gameId, string gameSecret)
        => GenerateJwtToken(vantabelId, gameId, gameSecret, DateTime.UtcNow);

    /// <summary>The token as issued at that moment (UTC).</summary>
    public static string GenerateJwtToken(string vantabelId, string gameId, string gameSecret, DateTime issuedAt)
    {
        ArgumentNullException.ThrowIfNull(vantabelId);
        ArgumentNullException.ThrowIfNull(gameId);
        ArgumentNullException.ThrowIfNull(gameSecret);
        var header = new Dictionary<string, string> { ["alg"] = "HS256", ["typ"] = "JWT" };
        int iat = (int)(issuedAt - s_Epoch).TotalSeconds;
        var claims = new Dictionary<string, object>
        {
            ["sub"] = vantabelId,
            ["iss"] = gameId,
            ["iat"] = iat,
            ["exp"] = iat + LifetimeSeconds,
        };
        string unsigned = Base64UrlEncode(SerializeJson(header)) + "." + Base64UrlEncode(SerializeJson(claims));
        return unsigned + "." + CreateSignature(unsigned, gameSecret);
    }

    /// <summary>{"key":"value",...} in insertion order, nothing escaped, no spaces.</summary>
    public static string SerializeJson(IEnumerable<KeyValuePair<string, string>> map)
    {
        var json = new StringBuilder("{");
        foreach (var (key, value) in map)
        {
            if (json.Length > 1) json.Append(',');
            json.Append('"').Append(key).Append("\":\"").Append(value).Append('"');
        }
        return json.Append('}').ToString();
    }

    /// <summary>As above, with texts quoted and any other value written as its invariant text (numbers as digits).</summary>
    public static string SerializeJson(IEnumerable<KeyValuePair<string, object>> map)
    {
        var json = new StringBuilder("{");
        foreach (var (key, value) in map)
        {
            if (json.Length > 1) json.Append(',');
            json.Append('"').Append(key).Append("\":");
            if (value is string text) json.Append('"').Append(text).Append('"');
            else json.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return json.Append('}').ToString();
    }

    public static string Base64UrlEncode(string text) => Base64UrlEncode(Encoding.UTF8.GetBytes(text));

    /// <summary>Base64 with "-" for "+", "_" for "/" and no trailing "=".</summary>
    public static string Base64UrlEncode(byte[] bytes)
        => Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    /// <summary>The Base64url HMAC-SHA256 of the input's UTF-8 bytes keyed with the secret's UTF-8 bytes (43 characters).</summary>
    public static string CreateSignature(string input, string secret)
    {
        using var hmac = new HMACSHA256(Encoding.UTF8.GetBytes(secret));
        return Base64UrlEncode(hmac.ComputeHash(Encoding.UTF8.GetBytes(input)));
    }
}
