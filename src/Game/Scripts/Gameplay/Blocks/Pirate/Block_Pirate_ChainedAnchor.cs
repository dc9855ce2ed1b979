namespace Wendhold.Game;

/// <summary>
/// The Pirate's anchor: each firing sends one anchor sweeping round the hero on its chain (none with no enemy on the
/// field). With "ChainedAnchorWithConfuse" its anchors confuse too, and the block shows its confusing icon.
/// </summary>
public sealed class Block_Pirate_ChainedAnchor : Block_Shot
{
    [StatKey] public const string c_StatChainedAnchorDuration = "ChainedAnchorDuration";
    [StatKey] public const string c_StatChainedAnchorRotSpeed = "ChainedAnchorRotSpeed";
    [StatKey] public const string c_StatChainedAnchorRadius = "ChainedAnchorRadius";
    [FeatureKey(1)] public const string c_FeatureChainedAnchorWithConfuse = "ChainedAnchorWithConfuse";

    /// <summary>The icon while the block has "ChainedAnchorWithConfuse", whatever its merge level.</summary>
    public string m_WithConfuseIcon = PirateBlockTemplates.c_AnchorConfuseIcon;

    OnSendBullet? m_SendOne;

    public Block_Pirate_ChainedAnchor() => m_DamagerPrefab = CombatDamager_ChainedAnchor.c_Template;

    /// <summary>Always exactly one anchor, whatever "BulletCount" says.</summary>
    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        FireBullets(_Ally, 1, m_SendOne ??= SendBullet);
    }

    public override string? GetIcon(int _MergeLevel)
        => HasFeature(c_FeatureChainedAnchorWithConfuse) ? m_WithConfuseIcon : base.GetIcon(_MergeLevel);

    public override void EnableFeature(string _Key, float[] _Params)
    {
        base.EnableFeature(_Key, _Params);
        if (_Key == c_FeatureChainedAnchorWithConfuse && m_Icon is not null && m_Icon.exists) m_Icon.spriteName = GetIcon(m_MergeLevel);
    }
}
