using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// One place for a block along the track. The hero triggers it when passing; a locked slot counts its lock
/// down in fights instead.
/// </summary>
public class Slot : Behaviour
{
    /// <summary>The lock shown while the slot is locked.</summary>
    public GameObject? m_LockContainer;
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
