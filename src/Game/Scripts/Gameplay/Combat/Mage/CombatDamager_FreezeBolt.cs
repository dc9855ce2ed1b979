namespace Wendhold.Game;

/// <summary>The Mage's freeze bolt: it flies home on its target and freezes it for the block's "FreezeDuration"; it deals no damage.</summary>
public sealed class CombatDamager_FreezeBolt : CombatDamager_Homing
{
    public const string c_Template = "CombatDamager_FreezeBolt";

    public Wendhold.Engine.Rendering.TrailRenderer? m_TrailRenderer;
    public List<Wendhold.Engine.Rendering.Color> m_TrailGradients = new();
    public float m_FreezeDuration;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        m_FreezeDuration = _Block?.GetStat(Block_Mage_FreezeBolt.c_StatFreezeDuration) ?? 0f;
        MageBlockTemplates.TrailByLevel(m_TrailRenderer, m_TrailGradients, _Block?.GetMergeLevel() ?? 0);
        base.Play(_Hero, _Block, _Target);
    }

    /// <summary>Each bolt is its own source of freeze.</summary>
    protected override void OnArrive(Enemy? _LivingTarget) => _LivingTarget?.Freeze(gameObject.instanceId, m_FreezeDuration);
}
