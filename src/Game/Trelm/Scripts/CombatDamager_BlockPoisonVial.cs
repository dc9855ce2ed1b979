namespace Wendhold.Game;

/// <summary>
/// A vial of the Mad Scientist's vial rack: the hero's own vial (his pool's values, read at the throw), with no
/// chance of a bigger pool, looking as the block's merge level says. It leaves from the hero, not from the block,
/// spins on its way and breaks into a pool where its target was last.
/// </summary>
public sealed class CombatDamager_BlockPoisonVial : CombatDamager_Homing
{
    public const string c_Template = "MadScientist_BlockPoisonVial";

    public string m_PoisonSplat = PoisonSplat.c_Template;
    public float m_Radius;
    public float m_Duration;
    public float m_PoisonDamage;
    public float m_PoisonDuration;
    public bool m_HasSlow;
    public float m_SlowFactor;

    public CombatDamager_BlockPoisonVial()
    {
        m_Speed = 10f;
        m_RotSpeed = 600f;
        m_Orientation = Orientation.TURNING;
    }

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        CombatDamager_PoisonVial.ReadHero(_Hero, out m_Radius, out m_Duration, out m_PoisonDamage, out m_PoisonDuration, out m_HasSlow, out m_SlowFactor);
        transform.position = _Hero.transform.position;
        base.Play(_Hero, _Block, _Target);
    }

    protected override void OnArrive(Enemy? _LivingTarget)
        => PoisonSplat.Spawn(m_PoisonSplat, m_Flight.m_To, m_Radius, m_Duration, m_PoisonDamage, m_PoisonDuration, m_HasSlow, m_SlowFactor);
}
