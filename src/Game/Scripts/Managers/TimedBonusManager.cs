using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The speed bonus: double game speed for a while of real time spent in levels. The first activation is free,
/// later ones cost a rewarded video; the permanent offer keeps it on for good. While it runs, the level's speed
/// button switches between x1 and x2.
/// </summary>
public sealed class TimedBonusManager : SingletonMB<TimedBonusManager>, IGameStarted, IIAPChanged
{
    public enum SpeedMode
    {
        NORMAL = 0,
        FAST = 1,
    }

    public const string c_SpeedBonusKey = "Speed";
    public const string c_PermaSpeedProductId = "com.wendhold.speed";

    public TimedBonusData? m_SpeedBonusData;
    public string m_InactiveSpeedBackSprite = RunIcons.SpeedBackInactive;
    public string m_ActiveSpeedBackSprite = RunIcons.SpeedBackActive;
    public string m_NormalSpeedIcon = RunIcons.SpeedNormal;
    public string m_FastSpeedIcon = RunIcons.Speed;
    /// <summary>A level was started in this scene.</summary>
    public bool m_IsPlaying;
    public bool m_HasPermaSpeedBonus;
    public TimedBonusData? m_SpeedBonus;
    public SpeedMode m_SpeedMode;

    protected override void OnCreated()
    {
        m_SpeedBonusData ??= ContentDatabase.Current?.Get<TimedBonusData>(c_SpeedBonusKey);
        InitSpeed();
    }

    void InitSpeed()
    {
        m_SpeedBonus = m_SpeedBonusData?.Copy() ?? new TimedBonusData { m_Key = c_SpeedBonusKey };
        m_SpeedBonus.LoadState();
        m_SpeedMode = SaveManager.GetSpeedMode() == (int)SpeedMode.FAST ? SpeedMode.FAST : SpeedMode.NORMAL;
        m_HasPermaSpeedBonus = SaveManager.IsIAPBought(c_PermaSpeedProductId);
        if (m_HasPermaSpeedBonus && !m_SpeedBonus.m_IsActive) m_SpeedBonus.Activate();
    }

    /// <summary>
    /// A level starts: the speed button shows once the shop is open, and the saved speed applies. A saved x2
    /// applies only while the bonus runs; a bonus that ran out in an earlier level leaves the level at x1.
    /// </summary>
    public void OnGameStarted()
    {
        m_IsPlaying = true;
        ProgressionView.Instance.EnableSpeedButton(ShopManager.Instance.IsShopUnlocked());
        bool running = m_SpeedBonus is { m_IsActive: true };
        ChangeSpeedMode(running ? m_SpeedMode : SpeedMode.NORMAL);
    }

    /// <summary>
    /// The countdown runs during levels on real time, held while an ad is on screen. Without an ad policy in the
    /// scene no ad can be showing, so the countdown goes on.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!m_IsPlaying || (AdManager.InstanceIfAny?.IsAdShowing() ?? false)) return;
        SpeedLoop();
    }

    public void ChangeSpeedMode(SpeedMode _Mode)
    {
        if (m_IsPlaying) GameManager.Instance.SetGameSpeed(_Mode == SpeedMode.FAST ? 2f : 1f);
        m_SpeedMode = _Mode;
        SaveManager.SetSpeedMode((int)_Mode);
        RefreshSpeedBonus();
    }

    /// <summary>The level's speed button: without a running bonus the popup opens; with one, x1 and x2 swap.</summary>
    public void OnSpeedButton()
    {
        var bonus = m_SpeedBonus;
        if (bonus is null) return;
        if (!bonus.m_IsActive)
        {
            GameManager.Instance.PauseGame(GameManager.PauseReason.SPEED_POPUP);
            var popup = SpeedPopup.Instance;
            bool free = bonus.HasFreeUse();
            popup?.EnableFreeButton(free);
            popup?.EnableSpeedRVButton(!free);
            popup?.Show();
            return;
        }
        ChangeSpeedMode(m_SpeedMode == SpeedMode.FAST ? SpeedMode.NORMAL : SpeedMode.FAST);
    }

    /// <summary>The popup's free button, or its video watched: the bonus runs its full time at x2.</summary>
    public void OnSpeedGranted()
    {
        var bonus = m_SpeedBonus;
        if (bonus is null) return;
        if (bonus.HasFreeUse()) bonus.UseFreeUse();
        OnSpeedCloseButton();
        ActivateSpeedBonus();
    }

    public void OnSpeedCloseButton()
    {
        GameManager.Instance.ResumeGame(GameManager.PauseReason.SPEED_POPUP);
        SpeedPopup.Instance.Hide();
    }

    public void ActivateSpeedBonus()
    {
        m_SpeedBonus?.Activate();
        ChangeSpeedMode(SpeedMode.FAST);
    }

    /// <summary>The bonus counts down on real time; when it runs out the game falls back to x1.</summary>
    public void SpeedLoop()
    {
        var bonus = m_SpeedBonus;
        if (bonus is null || m_HasPermaSpeedBonus || !bonus.m_IsActive) return;
        if (bonus.DecreaseTimer())
        {
            bonus.Deactivate();
            ChangeSpeedMode(SpeedMode.NORMAL);
            RefreshSpeedBonus();
            return;
        }
        ProgressionView.Instance.m_SpeedButton?.SetRemTimeText(bonus.GetRemTimeStr());
    }

    /// <summary>The speed button shows whether the bonus runs, the time left (unless it is for good) and the speed.</summary>
    public void RefreshSpeedBonus()
    {
        var button = ProgressionView.Instance.m_SpeedButton;
        if (button is null) return;
        var bonus = m_SpeedBonus;
        if (bonus is not null && bonus.m_IsActive)
        {
            button.SetBackSprite(m_ActiveSpeedBackSprite);
            button.EnableRemTime(!m_HasPermaSpeedBonus);
            if (!m_HasPermaSpeedBonus) button.SetRemTimeText(bonus.GetRemTimeStr());
        }
        else
        {
            button.SetBackSprite(m_InactiveSpeedBackSprite);
            button.EnableRemTime(false);
        }
        if (m_SpeedMode == SpeedMode.FAST)
        {
            button.SetSpeedText("x2");
            button.SetSpeedIcon(m_FastSpeedIcon);
        }
        else
        {
            button.SetSpeedText("x1");
            button.SetSpeedIcon(m_NormalSpeedIcon);
        }
    }

    /// <summary>The permanent bonus was bought: it runs for good, at x2.</summary>
    public void OnIAPChanged(string _ProductId)
    {
        if (_ProductId != c_PermaSpeedProductId || !SaveManager.IsIAPBought(c_PermaSpeedProductId)) return;
        if (SpeedPopup.InstanceIfAny is { } popup && popup.IsVisible()) OnSpeedCloseButton();
        m_HasPermaSpeedBonus = true;
        if (m_SpeedBonus is not null && !m_SpeedBonus.m_IsActive) ActivateSpeedBonus();
        PlayerPrefSystem.ForceSave();
        RefreshSpeedBonus();
    }
}
