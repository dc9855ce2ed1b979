namespace Wendhold.Game;

/// <summary>Fires volleys of magician's hats (<see cref="CombatDamager_MagicianHat"/>).</summary>
public sealed class Block_Dandy_MagicianHat : Block_Shot
{
    [StatKey] public const string c_StatCardCount = "CardCount";
    /// <summary>[slow duration, slow factor] of the hat's slow.</summary>
    [FeatureKey(2)] public const string c_FeatureMagicianHatSlow = "MagicianHatSlow";

    public Block_Dandy_MagicianHat() => m_DamagerPrefab = DandyEffects.c_MagicianHat;
}
