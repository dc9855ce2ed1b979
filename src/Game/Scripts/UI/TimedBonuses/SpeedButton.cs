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

    public void OnTap() => TimedBonusManager.Instance?.OnSpeedButton();

    public static SpeedButton Build(Transform _Parent, float _X, float _Y)
    {
        var rt = Place("SpeedButton", _Parent, _X, _Y, 200f, 120f);
        var button = rt.gameObject.AddComponent<SpeedButton>();
        Button(rt, RunIcons.SpeedBackInactive, Color.White, button.OnTap);
        button.m_BackImage = rt.gameObject.GetComponent<Image>();
        button.m_SpeedIcon = Picture(Place("Icon", rt.transform, 18f, 18f, 76f, 76f), RunIcons.SpeedNormal, Color.White);
        button.m_SpeedText = ShadowLabel("Speed", rt.transform, 90f, 6f, 100f, 96f, "x1", 56f, TextLight);
        var rem = Place("RemTime", rt.transform, 10f, 118f, 180f, 56f);
        Picture(rem, GameIcons.Pill, Color.White);
        button.m_RemTimeText = Label(Rect("Text", rem.transform).Stretch(), "", 40f, TextLight);
        button.m_RemTimeContainer = rem.gameObject;
        rem.gameObject.SetActive(false);
        return button;
    }
}
