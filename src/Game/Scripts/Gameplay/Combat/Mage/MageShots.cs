namespace Wendhold.Game;

/// <summary>What the Mage's shots share: the hero's "DamageOnFreeze" copied at launch, applied to frozen enemies.</summary>
public struct DamageOnFreeze
{
    public bool m_Has;
    public float m_Factor;

    /// <summary>Copies the hero's feature as it is now.</summary>
    public void Copy(Ally _Hero)
    {
        m_Has = _Hero.HasFeature(Ally_Mage.c_FeatureDamageOnFreeze) && _Hero.GetFeature(Ally_Mage.c_FeatureDamageOnFreeze) is { Length: > 0 };
        m_Factor = m_Has ? _Hero.GetFeature(Ally_Mage.c_FeatureDamageOnFreeze)![0] : 1f;
    }

    /// <summary>The damage against that enemy: multiplied when it is frozen at the moment of the hit.</summary>
    public readonly float Apply(float _Damage, Enemy _Enemy) => m_Has && _Enemy.HasFreeze() ? m_Factor * _Damage : _Damage;
}
