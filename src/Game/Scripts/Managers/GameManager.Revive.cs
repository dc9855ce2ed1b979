using System.Collections;
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

public sealed partial class GameManager
{
    /// <summary>Identifier-less knockback of every enemy when the base revives: 1 s, 10 units.</summary>
    public const float c_ReviveKnockbackDuration = 1f;
    public const float c_ReviveKnockbackDistance = 10f;

    /// <summary>A rewarded video for the revive is running.</summary>
    public bool m_IsReviveAsked;
    /// <summary>Elapsed share (0 to 1) of the revive countdown.</summary>
    public float m_ReviveTime;
    /// <summary>The revive offer has been answered.</summary>
    public bool m_IsReviveEnd;

    Sequence? m_ReviveRoutine;

    /// <summary>
    /// The base fell with its revive available: the game pauses and the revive offer counts down on real time;
    /// it stands still while a video plays. An offer already running is not started again.
    /// </summary>
    public void TriggerRevive()
    {
        if (m_ReviveRoutine is not null && !m_ReviveRoutine.isDone) return;
        m_ReviveRoutine = isActiveAndEnabled ? StartSequence(ReviveCountdown()) : null;
    }

    IEnumerator ReviveCountdown()
    {
        m_IsReviveEnd = false;
        m_IsReviveAsked = false;
        PauseGame(PauseReason.REVIVE);
        var view = ReviveView.InstanceIfAny;
        view?.Show();
        m_ReviveTime = 0f;
        RefreshReviveView(view);
        bool first = true;
        while (true)
        {
            if (!first && m_ReviveTime >= 1f)
            {
                OnReviveNoThanksButton();
                break;
            }
            first = false;
            if (m_IsReviveEnd) break;
            if (!m_IsReviveAsked)
                m_ReviveTime = m_ReviveDuration > 0f ? m_ReviveTime + Time.unscaledDeltaTime / m_ReviveDuration : 1f;
            RefreshReviveView(view);
            yield return null;
        }
        m_ReviveRoutine = null;
    }

    void RefreshReviveView(ReviveView? _View)
    {
        if (_View is null) return;
        _View.SetTimerText(GetReviveSecondsLeft(m_ReviveDuration, m_ReviveTime).ToString(CultureInfo.InvariantCulture));
        _View.SetFill(m_ReviveTime);
    }

    /// <summary>Whole seconds left of a countdown, rounded up: 4.2 s left shows 5.</summary>
    public static int GetReviveSecondsLeft(float _Duration, float _Elapsed)
        => Math.Max(0, (int)MathF.Ceiling(_Duration * (1f - Math.Clamp(_Elapsed, 0f, 1f)) - 1e-4f));

    public void OnReviveRVAsked() => m_IsReviveAsked = true;

    /// <summary>A video that did not play to its end: the countdown starts again from its full length.</summary>
    public void OnReviveRVFailed()
    {
        m_IsReviveAsked = false;
        m_ReviveTime = 0f;
    }

    /// <summary>The video was watched: the base revives at full life and every enemy is thrown back.</summary>
    public void OnReviveRVGranted()
    {
        if (m_IsReviveEnd) return;
        m_IsReviveEnd = true;
        m_IsReviveAsked = false;
        ReviveView.InstanceIfAny?.Hide();
        ResumeGame(PauseReason.REVIVE);
        var mainBase = m_GameMode is not null && m_GameMode.HasMainBase() ? m_GameMode.GetMainBase() : null;
        // A level that ended meanwhile keeps its end.
        if (mainBase is null || !mainBase.exists || !mainBase.IsAlive()) return;
        mainBase.Revive();
        var enemies = EnemyManager.InstanceIfAny?.Enemies;
        if (enemies is null) return;
        int id = gameObject.instanceId;
        for (int i = 0; i < enemies.Count; i++)
            enemies[i].Knockback(id, c_ReviveKnockbackDuration, c_ReviveKnockbackDistance);
    }

    /// <summary>The offer was refused, or ran out: the base dies.</summary>
    public void OnReviveNoThanksButton()
    {
        if (m_IsReviveEnd) return;
        m_IsReviveEnd = true;
        ReviveView.InstanceIfAny?.Hide();
        ResumeGame(PauseReason.REVIVE);
        var mainBase = m_GameMode is not null && m_GameMode.HasMainBase() ? m_GameMode.GetMainBase() : null;
        if (mainBase is not null && mainBase.exists) mainBase.Die();
    }
}
