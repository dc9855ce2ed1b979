using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The level's game-speed button: x1 or x2, and while the speed bonus runs, the time it has left.</summary>
public sealed class SpeedButton : Behaviour
{
    public Image? m_BackImage;
    public GameObject? m_RemTimeContainer;
    public Text? m_RemTimeText;
    public Image? m_SpeedIcon;
    public Text? m_SpeedText;

    public void SetBackSprite(string? _Sprite)
    {
        if (m_BackImage is not null) m_BackImage.sprite = _Sprite;
    }

    public void EnableRemTime(bool _Enable) => m_RemTimeContainer?.SetActive(_Enable);

    public void SetRemTimeText(string _Text)
    {
        if (m_RemTimeText is not null) m_RemTimeText.text = _Text;
    }

    public void SetSpeedText(string _Text)
    {
        if (m_SpeedText is not null) m_SpeedText.text = _Text;
    }

    public void SetSpeedIcon(string? _Sprite)
    {
        if (m_SpeedIcon is not null) m_SpeedIcon.sprite = _Sprite;
    }

    public void OnTap() => TimedBonusManager.Instance.OnSpeedButton();

    /// <summary>The button in the level's top bar: 170 x 100, the icon and the speed, the time left under the speed.</summary>
    public static SpeedButton Build(Transform _Parent, float _X, float _Y)
    {
        var rt = Place("SpeedButton", _Parent, _X, _Y, 170f, 100f);
        var button = rt.gameObject.AddComponent<SpeedButton>();
        Button(rt, RunIcons.SpeedBackInactive, Color.White, button.OnTap);
        button.m_BackImage = rt.gameObject.GetComponent<Image>();
        button.m_SpeedIcon = Picture(Place("Icon", rt.transform, 10f, 16f, 68f, 68f), RunIcons.SpeedNormal, Color.White);
        button.m_SpeedText = ShadowLabel("Speed", rt.transform, 80f, 2f, 84f, 60f, "x1", 48f, TextLight);
        // In the button, so the bar keeps its height while the bonus runs.
        var rem = Place("RemTime", rt.transform, 78f, 58f, 88f, 36f);
        button.m_RemTimeText = Label(Rect("Text", rem.transform).Stretch(), "", 30f, TextLight);
        button.m_RemTimeContainer = rem.gameObject;
        rem.gameObject.SetActive(false);
        return button;
    }
}
