using System.Numerics;
using System.Collections;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// One place for a block along the track. The hero triggers it when passing; a locked slot counts its lock
/// down in fights instead.
/// </summary>
public class Slot : Behaviour, IBlockHold, IBlockReleased
{
    /// <summary>The lock shown while the slot is locked.</summary>
    public GameObject? m_LockContainer;
    /// <summary>The lock's picture.</summary>
    public SpriteRenderer? m_LockIcon;
    /// <summary>Pulses the lock at each hit.</summary>
    public PulseAnim? m_LockPulseAnim;
    /// <summary>The passes still needed to unlock.</summary>
    public WorldText? m_LockText;
    /// <summary>Lock pictures by step, the first for the last passes.</summary>
    public List<Sprite> m_LockSteps = new();
    /// <summary>Shown on the slot while a placed block is dragged and moves are locked.</summary>
    public GameObject? m_InGameLockContainer;
    /// <summary>Seconds between the triggers of one pass.</summary>
    public float m_TriggerDelay = 0.15f;
    /// <summary>Distance of the slot along the track.</summary>
    public float m_PathDistance;
    /// <summary>Passes per lock picture step.</summary>
    public int m_LockStepMod = 1;
    /// <summary>Glow shown while the slot has bonus triggers.</summary>
    public GameObject? m_BonusTriggerGlowContainer;
    /// <summary>The glow, tinted by the bonus feedback.</summary>
    public Renderer? m_BonusTriggerGlow;

    /// <summary>Template spawned at the slot at each lock hit.</summary>
    public string m_LockHitFX = "";
    /// <summary>Template of the floating "x2" text; none shows no text.</summary>
    public string m_BonusFeedback = "";
    /// <summary>
    /// World units above the slot where the "x2" starts its rise: the slot's art sets the top of a placed block's
    /// "Lv" tag, so the text floats clear of the tag instead of over it.
    /// </summary>
    public float m_BonusFeedbackLift;
    /// <summary>Tint of the bonus glow and of the "x2" text.</summary>
    public Color m_BonusFeedbackColor = new(1f, 0.85f, 0.2f);

    public bool m_IsLocked;
    /// <summary>Passes in fights still needed to unlock.</summary>
    public int m_LockCount;
    /// <summary>Bonus triggers granted by neighbouring blocks.</summary>
    public int m_BonusTriggerCount;
    /// <summary>The block placed on the slot, or none.</summary>
    public Block? m_Block;

    WaitSeconds? m_TriggerWait;

    /// <summary>While a placed block is held and moves are locked, the slots show the lock marker.</summary>
    public void OnBlockHold(Block _Block, bool _FromBoard)
    {
        bool locked = InputManager.Instance is { } input && input.m_HasMoveLocked;
        m_InGameLockContainer?.SetActive(!_FromBoard && locked);
    }

    public void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge) => m_InGameLockContainer?.SetActive(false);

    public void Init(bool isLocked, int lockCount)
    {
        m_IsLocked = isLocked;
        m_LockCount = lockCount;
        m_LockContainer?.SetActive(isLocked);
        RefreshLockText();
        m_InGameLockContainer?.SetActive(false);
        TintBonusGlow(Color.White);
        RefreshLockPicture();
    }

    public void SetBlock(Block? _Block) => m_Block = _Block;
    public Block? GetBlock() => EngineObject.Exists(m_Block) ? m_Block : null;

    /// <summary>Locked, or a block is placed.</summary>
    public bool IsBusy() => m_IsLocked || GetBlock() is not null;

    /// <summary>
    /// The hero passed the slot. In a fight the pass counts once more while the slot has bonus triggers and
    /// once more when it holds a block and the hero has wave bonus triggers left (one is used up); the rounds
    /// run <see cref="m_TriggerDelay"/> apart on game time. Each round triggers the block, or hits the lock in
    /// a fight.
    /// </summary>
    public void Trigger(Ally _Ally, bool _IsFight)
    {
        if (_Ally is null) return;
        int n = 1;
        if (_IsFight)
        {
            if (m_BonusTriggerCount >= 1) n++;
            if (GetBlock() is not null)
            {
                int w = (int)MathF.Round(_Ally.GetStat(Ally.c_StatWaveBonusTriggerCount));
                if (w >= 1)
                {
                    _Ally.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, w - 1, ModifierType.OVERRIDE);
                    n++;
                }
            }
            TintBonusGlow(Color.White);
        }
        // The first round plays at once; only extra rounds need a timed sequence.
        TriggerRound(_Ally, _IsFight);
        if (n > 1 && isActiveAndEnabled) StartLaterRounds(_Ally, _IsFight, n - 1);
    }

    // The later rounds' routine, kept with its sequence for the next pass; a pass while it still runs gets one of its own.
    LaterRoundsRun? m_LaterRounds;
    Sequence? m_LaterRoundsSequence;

    void StartLaterRounds(Ally _Ally, bool _IsFight, int _Count)
    {
        if (m_LaterRoundsSequence is { isDone: false })
        {
            StartSequence(new LaterRoundsRun(this).Begin(_Ally, _IsFight, _Count));
            return;
        }
        m_LaterRounds ??= new LaterRoundsRun(this);
        StartSequence(ref m_LaterRoundsSequence, m_LaterRounds.Begin(_Ally, _IsFight, _Count));
    }

    void TriggerRound(Ally _Ally, bool _IsFight)
    {
        var block = GetBlock();
        if (block is not null) block.Trigger(_Ally, _IsFight, Color.White);
        else if (m_IsLocked && _IsFight) HitLock();
    }

    /// <summary>The rounds of a pass after its first, <see cref="m_TriggerDelay"/> apart; kept by the slot to be begun again.</summary>
    sealed class LaterRoundsRun : IEnumerator
    {
        readonly Slot m_Slot;
        Ally? m_Ally;
        bool m_IsFight;
        int m_Count, m_Done;
        // 0: not begun, 1: waiting for a round, 2: over.
        int m_State;
        object? m_Current;

        public LaterRoundsRun(Slot _Slot) => m_Slot = _Slot;

        public LaterRoundsRun Begin(Ally _Ally, bool _IsFight, int _Count)
        {
            m_Ally = _Ally;
            m_IsFight = _IsFight;
            m_Count = _Count;
            m_State = 0;
            m_Current = null;
            return this;
        }

        public object? Current => m_Current;
        public void Reset() => m_State = 0;

        public bool MoveNext()
        {
            if (m_State == 0)
            {
                m_Done = 0;
                m_State = 1;
            }
            else if (m_State == 1)
            {
                m_Slot.TriggerRound(m_Ally!, m_IsFight);
                m_Done++;
            }
            else return false;
            if (m_Done < m_Count)
            {
                // One wait for all the slot's rounds, read as it is yielded.
                var wait = m_Slot.m_TriggerWait ??= new WaitSeconds(0f);
                wait.seconds = m_Slot.m_TriggerDelay;
                m_Current = wait;
                return true;
            }
            m_State = 2;
            m_Current = null;
            m_Ally = null;
            return false;
        }
    }

    void HitLock()
    {
        m_LockCount--;
        RefreshLockText();
        if (!string.IsNullOrEmpty(m_LockHitFX) && Templates.Has(m_LockHitFX))
            Pools.SpawnAsNew(m_LockHitFX, transform.position);
        if (m_LockCount <= 0)
        {
            m_IsLocked = false;
            m_LockContainer?.SetActive(false);
        }
        else
        {
            PulseLock();
            RefreshLockPicture();
        }
    }

    public void AddBonusTrigger()
    {
        m_BonusTriggerCount++;
        m_BonusTriggerGlowContainer?.SetActive(m_BonusTriggerCount > 0);
    }

    public void RemoveBonusTrigger()
    {
        m_BonusTriggerCount--;
        m_BonusTriggerGlowContainer?.SetActive(m_BonusTriggerCount > 0);
    }

    /// <summary>Tints the glow with the bonus colour and shows "x2" over the slot.</summary>
    public void PlayBonusTriggerFeedback()
    {
        TintBonusGlow(m_BonusFeedbackColor);
        if (string.IsNullOrEmpty(m_BonusFeedback)) return;
        var view = UIFeedbacksView.Instance;
        var camera = Camera.main;
        if (view is null || camera is null) return;
        var at = camera.WorldToReference(transform.position + new Vector3(0f, m_BonusFeedbackLift, 0f));
        // Canvas positions run down the screen: the text rises 75 reference pixels.
        view.PlayTextFeedback(m_BonusFeedback, "x2", m_BonusFeedbackColor, new Vector3(at.X, at.Y, 0f), new Vector3(0f, -75f, 0f));
    }

    void RefreshLockText()
    {
        if (m_LockText is null || !m_LockText.exists) return;
        m_LockText.text = m_LockCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void PulseLock()
    {
        if (m_LockPulseAnim is not null && m_LockPulseAnim.exists) m_LockPulseAnim.Play();
    }

    void TintBonusGlow(Color _Color)
    {
        if (m_BonusTriggerGlow is not null && m_BonusTriggerGlow.exists) m_BonusTriggerGlow.color = _Color;
    }

    void RefreshLockPicture()
    {
        if (m_LockIcon is null || !m_LockIcon.exists) return;
        int index = GetLockStepIndex(m_LockCount, m_LockStepMod, m_LockSteps.Count);
        if (index >= 0) m_LockIcon.sprite = m_LockSteps[index];
    }

    /// <summary>
    /// Index of the lock picture for the passes left: floor((count - 1) / step) in single precision, within
    /// the pictures there are. -1 when there are none.
    /// </summary>
    public static int GetLockStepIndex(int lockCount, int lockStepMod, int stepCount)
    {
        if (stepCount <= 0) return -1;
        int index = (int)MathF.Floor((lockCount - 1) / (float)Math.Max(1, lockStepMod));
        return Math.Clamp(index, 0, stepCount - 1);
    }
}
