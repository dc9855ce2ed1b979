namespace Wendhold.Game;

/// <summary>The stat, feature and game-mode keys the content may name.</summary>
public static class ContentKeys
{
    public static bool IsStat(string _Key) => ContentKinds.s_StatKeys.Contains(_Key);

    /// <summary>The parameters the feature's readers index, or null for a key no code reads.</summary>
    public static int? FeatureParameterCount(string _Key)
        => ContentKinds.s_FeatureParameterCounts.TryGetValue(_Key, out int n) ? n : null;

    public static bool IsGameMode(string _Key) => Array.IndexOf(ContentKinds.s_GameModeKeys, _Key) >= 0;
}
