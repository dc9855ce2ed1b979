using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The head-up display's run controls: the speed button, the timer, the fight and pause buttons and the wave banner.</summary>
public sealed partial class ProgressionView
{
    public WaveBanner? m_WaveBanner;
    public SpeedButton? m_SpeedButton;
    public GameObject? m_DurationContainer;
    public Text? m_DurationText;
    public GameObject? m_DurationStartText;
    public Button? m_FightButton;
    public Button? m_PauseButton;

    public void EnableSpeedButton(bool _Enable) => m_SpeedButton?.gameObject.SetActive(_Enable);
    public void EnableDuration(bool _Enable) => m_DurationContainer?.SetActive(_Enable);
    public void EnableDurationStartText(bool _Enable) => m_DurationStartText?.SetActive(_Enable);

    public void SetDuration(string _Text)
    {
        if (m_DurationText is not null) m_DurationText.text = _Text;
    }

    public void EnableFightButton(bool _Enable) => m_FightButton?.gameObject.SetActive(_Enable);
    public void EnablePauseButton(bool _Enable) => m_PauseButton?.gameObject.SetActive(_Enable);

    /// <summary>Plays the end-of-wave banner, then calls the callback (at once when there is no banner).</summary>
    public void PlayEndWave(Action _Callback)
    {
        if (m_WaveBanner is null || !m_WaveBanner.exists || !gameObject.activeInHierarchy)
        {
            _Callback();
            return;
        }
        m_WaveBanner.Play(_Callback);
    }

    public void SetWaveBannerText(string _Text) => m_WaveBanner?.SetText(_Text);

    public void OnFightButton() => GameManager.Instance.OnFightButton();
    public void OnPauseButton() => GameManager.Instance.OnPauseButton();
}
