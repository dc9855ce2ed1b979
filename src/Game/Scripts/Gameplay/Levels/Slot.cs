using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// One place for a block along the track. The hero triggers it when passing; a locked slot counts its lock
/// down in fights instead.
/// </summary>
public class Slot : Behaviour
{
    /// <summary>The lock shown while the slot is locked.</summary>
    public GameObject? m_LockContainer;
    /// <summary>The lock's picture.</summary>
    public SpriteRenderer? m_LockIcon;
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
    /// <summary>Tint of the bonus glow and of the "x2" text.</summary>
    public Color m_BonusFeedbackColor = new(1f, 0.85f, 0.2f);

    public bool m_IsLocked;
    /// <summary>Passes in fights still needed to unlock.</summary>
    public int m_LockCount;
    /// <summary>Bonus triggers granted by neighbouring blocks.</summary>
    public int m_BonusTriggerCount;

    public void Init(bool isLocked, int lockCount)
    {
        m_IsLocked = isLocked;
        m_LockCount = lockCount;
        m_LockContainer?.SetActive(isLocked);
        m_InGameLockContainer?.SetActive(false);
        TintBonusGlow(Color.White);
        RefreshLockPicture();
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
