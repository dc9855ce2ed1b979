using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// The Dandy, who throws playing cards. While a wave runs it throws, once per "CardCooldown", a card at the nearest
/// enemy, the suits in turn: heart (hurts and heals the base), clover (bursts), spade (passes through enemies) and
/// diamond (may be critical, may pay a coin). Its spell, the card fury, fans a burst of cards out of the main base.
/// Its class is its template "Ally_Dandy" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Dandy : Ally
{
    [StatKey] public const string c_StatCardCooldown = "CardCooldown";
    [StatKey] public const string c_StatDoubleCardProba = "DoubleCardProba";
    [StatKey] public const string c_StatCardHeartDamageFactor = "CardHeartDamageFactor";
    [StatKey] public const string c_StatCardHeartHealFactor = "CardHeartHealFactor";
    [StatKey] public const string c_StatCardCloverAOERadius = "CardCloverAOERadius";
    [StatKey] public const string c_StatCardCloverAOEDamageFactor = "CardCloverAOEDamageFactor";
    [StatKey] public const string c_StatCardSpadeDamageFactor = "CardSpadeDamageFactor";
    [StatKey] public const string c_StatCardSpadeTargetCount = "CardSpadeTargetCount";
    [StatKey] public const string c_StatCardDiamondDamageFactor = "CardDiamondDamageFactor";
    [StatKey] public const string c_StatCardDiamondCoinProba = "CardDiamondCoinProba";
    [StatKey] public const string c_StatCardDiamondCritProba = "CardDiamondCritProba";
    [StatKey] public const string c_StatSpellBonusCardCount = "SpellBonusCardCount";
    public const string c_StatSpellDamageFactor = Constants.c_StatSpellDamageFactor;
    public const string c_SpellCardFury = "CardFury";

    [FeatureKey(1)] public const string c_FeatureCardSpadeConfuse = "CardSpadeConfuse";

    /// <summary>The suits, in the order the hero throws them.</summary>
    public const int c_Heart = 0, c_Clover = 1, c_Spade = 2, c_Diamond = 3;
    /// <summary>Seconds between a throw and its second card.</summary>
    public const float c_DoubleCardDelay = 0.4f;

    public string m_CardHeartPrefab = DandyEffects.c_CardHeart;
    public string m_CardCloverPrefab = DandyEffects.c_CardClover;
    public string m_CardSpadePrefab = DandyEffects.c_CardSpade;
    public string m_CardDiamondPrefab = DandyEffects.c_CardDiamond;
    public SkeletalAnimRef m_WalkAnim = new(AllyTemplates.c_RunAnim);
    public SkeletalAnimRef m_ThrowAnim = new("throw", 1.4f);
    public string m_ThrowEvent = "throw";
    /// <summary>Suit of the next card: 0 heart, 1 clover, 2 spade, 3 diamond.</summary>
    public int m_CardIndex;
    /// <summary>Scaled clock at the last throw.</summary>
    public float m_LastCardTime;

    Action<TrackEntry, Wendhold.Engine.Animation.AnimationEvent>? m_OnThrowEvent;
    // The second card waits its 0.4 s here (below 0: none waiting).
    float m_DoubleCardWait = -1f;
    // The card fury under way: its spell, the cards it throws, the next card's angle and the wait before it.
    Spell_CardFury? m_Fury;
    int m_FuryCount, m_FuryIndex;
    float m_FuryAngle, m_FuryWait;

    protected override void OnCreated()
    {
        base.OnCreated();
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
    }

    public override void OnWaveStarted()
    {
        base.OnWaveStarted();
        m_LastCardTime = Time.time;
    }

    public override void OnWaveFinished()
    {
        base.OnWaveFinished();
        StopSpell();
        m_DoubleCardWait = -1f;
        SkeletalAnimSystem.LoopAlone(m_Skeleton, m_WalkAnim);
    }

    public override void OnGameFinished(bool _IsWon)
    {
        base.OnGameFinished(_IsWon);
        StopSpell();
        m_DoubleCardWait = -1f;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        StepFury(Time.deltaTime);
        if (!m_IsPlaying) return;
        if (m_DoubleCardWait >= 0f)
        {
            m_DoubleCardWait -= Time.deltaTime;
            if (m_DoubleCardWait <= 0f)
            {
                m_DoubleCardWait = -1f;
                SendCard();
            }
        }
        if (GetStat(c_StatCardCooldown) < Time.time - m_LastCardTime) Throw();
    }

    /// <summary>
    /// The cooldown restarts; with an enemy on the field the throw plays (once, on track 1, blending back out) and
    /// the card leaves at its event. Without one nothing plays.
    /// </summary>
    public void Throw()
    {
        m_LastCardTime = Time.time;
        if (EnemyManager.Instance.FindNearestEnemy(transform.position) is null) return;
        var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_ThrowAnim, 1, false);
        if (entry is not null) entry.onEvent += m_OnThrowEvent ??= OnThrowEvent;
        SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
        // A figure without the throw animation still throws.
        if (entry is null) OnThrow();
    }

    public void OnThrowEvent(TrackEntry _Entry, Wendhold.Engine.Animation.AnimationEvent _Event)
    {
        if (_Event.data.name == m_ThrowEvent) OnThrow();
    }

    /// <summary>The card leaves the hand; a draw below "DoubleCardProba" sends a second one 0.4 s later.</summary>
    void OnThrow()
    {
        SendCard();
        if (Rand.value < GetStat(c_StatDoubleCardProba)) m_DoubleCardWait = c_DoubleCardDelay;
    }

    /// <summary>A card of the current suit at the enemy nearest now, and the suit moves on; with no enemy, nothing.</summary>
    public void SendCard()
    {
        var target = EnemyManager.Instance.FindNearestEnemy(transform.position);
        if (target is null) return;
        CreateCard(m_CardIndex, transform.position, target);
        m_CardIndex = (m_CardIndex + 1) % 4;
    }

    public int GetCardIndex() => m_CardIndex;

    /// <summary>Cards of each suit with the look of their hits: the suits go round, a few of a suit in flight at once.</summary>
    public override void PrepareAbilities()
    {
        for (int i = 0; i < 4; i++)
            if (CardTemplate(i) is { Length: > 0 } card) CombatDamager.PrepareUpTo(card, c_CardsAhead);
    }

    const int c_CardsAhead = 4;

    string? CardTemplate(int _CardIndex) => _CardIndex switch
    {
        c_Heart => m_CardHeartPrefab,
        c_Clover => m_CardCloverPrefab,
        c_Spade => m_CardSpadePrefab,
        c_Diamond => m_CardDiamondPrefab,
        _ => null,
    };

    GameObject? SpawnCard(int _CardIndex, Vector3 _FromPos)
    {
        var template = CardTemplate(_CardIndex);
        if (string.IsNullOrEmpty(template)) return null;
        var go = Pools.Spawn(template, _FromPos);
        if (go is not null) go.transform.rotation = 0f;
        return go;
    }

    /// <summary>A card of the suit homing on the target (not a spell card); an index outside 0 to 3 makes none.</summary>
    public void CreateCard(int _CardIndex, Vector3 _FromPos, Enemy _Target)
    {
        var go = SpawnCard(_CardIndex, _FromPos);
        if (go is null) return;
        if (go.GetComponent<CombatDamager_CardSpade>() is { } spade)
        {
            spade.Init(this, false);
            spade.Play(_Target);
        }
        else if (go.GetComponent<CombatDamager_Card>() is { } card)
        {
            card.Init(this, false);
            card.Play(_Target);
        }
    }

    /// <summary>A spell card of the suit flying straight in the direction.</summary>
    public void CreateCard(int _CardIndex, Vector3 _FromPos, Vector3 _Direction)
    {
        var go = SpawnCard(_CardIndex, _FromPos);
        if (go is null) return;
        if (go.GetComponent<CombatDamager_CardSpade>() is { } spade)
        {
            spade.Init(this, true);
            spade.Play(_Direction);
        }
        else if (go.GetComponent<CombatDamager_Card>() is { } card)
        {
            card.Init(this, true);
            card.Play(_Direction);
        }
    }

    // ---- the card fury ------------------------------------------------------------------------------

    public override void PlaySpell(SpellData _Spell)
    {
        base.PlaySpell(_Spell);
        if (_Spell.m_Key == c_SpellCardFury && _Spell is Spell_CardFury fury) PlayCardFury(fury);
    }

    /// <summary>
    /// m_CardCount + round("SpellBonusCardCount") cards leave the world origin one after another, m_CardDelay apart,
    /// in a fan turning by m_CardAngle from a random start, suits heart, clover, spade, diamond over and over.
    /// </summary>
    public void PlayCardFury(Spell_CardFury _Fury)
    {
        m_Fury = _Fury;
        m_FuryAngle = Rand.Range(0f, 360f);
        m_FuryCount = _Fury.m_CardCount + (int)MathF.Round(GetStat(c_StatSpellBonusCardCount));
        m_FuryIndex = 0;
        m_FuryWait = 0f;
        StepFury(0f);
    }

    /// <summary>Whether a card fury is under way.</summary>
    public bool IsPlayingCardFury() => m_Fury is not null;

    void StepFury(float _DeltaTime)
    {
        if (m_Fury is null) return;
        m_FuryWait -= _DeltaTime;
        while (m_Fury is not null && m_FuryWait <= 1e-6f)
        {
            if (m_FuryIndex >= m_FuryCount)
            {
                m_Fury = null;
                StopSpell();
                return;
            }
            // The spell was cleared meanwhile (the wave ended): the fury ends where it is.
            if (!m_IsPlayingSpell)
            {
                m_Fury = null;
                return;
            }
            float a = m_FuryAngle * (MathF.PI / 180f);
            CreateCard(m_FuryIndex % 4, Vector3.Zero, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f));
            m_FuryAngle += m_Fury.m_CardAngle;
            m_FuryWait += m_Fury.m_CardDelay;
            m_FuryIndex++;
        }
    }
}
