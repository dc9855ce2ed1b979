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

    public void Save<T>(string key, T data) => SaveRecord(GenerateKey(key), data);

    /// <summary>The stored record, or none when nothing is stored or the text does not parse (logged).</summary>
    public T? Load<T>(string key) => LoadRecord<T>(GenerateKey(key));

    /// <summary>Writes the record's JSON text under the preference key as it is (no prefix); does not flush.</summary>
    internal static void SaveRecord<T>(string prefKey, T data)
    {
        try { Prefs.SetString(prefKey, SocialJson.Write(data)); }
        catch (InvalidOperationException ex) { VantabelLog.LogError("TournamentDataStoreInternal", ex.Message); }
    }

    /// <summary>The record under the preference key as it is (no prefix), or none when absent, empty or unreadable (logged).</summary>
    internal static T? LoadRecord<T>(string prefKey)
    {
        try
        {
            return SocialJson.Read<T>(Prefs.GetString(prefKey, ""));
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
