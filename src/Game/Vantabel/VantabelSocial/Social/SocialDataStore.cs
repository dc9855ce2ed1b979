using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The social package's records kept in the preference store as JSON text, each under "SocialDataStore"
/// followed by its key. Saving does not flush the store; the game's next save writes it.
/// </summary>
public class SocialDataStore : GenericResponseOps
{
    public const string MainKey = "SocialDataStore";

    public static string GenerateKey(string value) => MainKey + value;

    public void Save<T>(string key, T data)
    {
        try { Prefs.SetString(GenerateKey(key), PrepareBodyJson(data)); }
        catch (InvalidOperationException ex) { VantabelLog.LogError("TournamentDataStoreInternal", ex.Message); }
    }

    /// <summary>The stored record, or none when nothing is stored or the text does not parse (logged).</summary>
    public T? Load<T>(string key)
    {
        try
        {
            return SocialJson.Read<T>(Prefs.GetString(GenerateKey(key), ""));
        }
        catch (JsonException ex)
        {
            VantabelLog.LogError("TournamentDataStoreInternalJson", ex.Message);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
        {
            VantabelLog.LogError("TournamentDataStoreInternal", ex.Message);
        }
        return default;
    }
}
