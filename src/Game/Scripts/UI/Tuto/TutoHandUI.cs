using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// A pointing hand of the tutorial. TAP: it stands on its point and presses and releases, pressed first, every tap
/// duration. MOVE: it travels from one point to the other along its curve and starts over (or, with ping-pong, comes
/// back). Points are followed objects or fixed points; world points are seen through the main camera. It runs on
/// unscaled time, so it keeps moving while the game is paused.
/// </summary>
[WidgetTemplate]
public sealed class TutoHandUI : Behaviour
{
    public enum InteractionType
    {
        MOVE = 0,
        TAP = 1,
    }

    public const string c_Template = "UI_TutoHand";

    public float m_MoveDuration = 1.4f;
    public float m_TapDuration = 0.5f;
    public Curve m_Curve = Curve.EaseInOut();
    public Image? m_HandImage;
    public string m_NormalSprite = TutoArt.HandNormal;
    public string m_HoldSprite = TutoArt.HandHold;

    public bool m_IsPlaying;
    public InteractionType m_Interaction;
    public bool m_IsWorldSpace;
    public bool m_PingPong;
    public bool m_IsForward;
    public float m_Percent;
    public GameObject? m_From;
    public Vector3 m_FromPos;
    public GameObject? m_To;
    public Vector3 m_ToPos;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            // The point of the hand is its fingertip.
            go.AddComponent<RectTransform>().Anchor(Vector2.Zero, TutoArt.HandTip, Vector2.Zero, new Vector2(190f, 190f));
            var hand = go.AddComponent<TutoHandUI>();
            hand.m_HandImage = UIParts.Picture(UIParts.Rect("Hand", go.transform).Stretch(), TutoArt.HandNormal, Color.White);
        });
    }

    public void Play(InteractionType _Interaction, bool _IsWorldSpace, bool _PingPong)
    {
        m_Interaction = _Interaction;
        m_IsWorldSpace = _IsWorldSpace;
        m_PingPong = _Interaction != InteractionType.TAP && _PingPong;
        m_IsPlaying = true;
        m_IsForward = true;
        m_Percent = 0f;
        if (m_HandImage is not null) m_HandImage.sprite = m_NormalSprite;
        Place();
    }

    public void Play(GameObject _From, bool _IsWorldSpace) { m_From = _From; m_To = null; Play(InteractionType.TAP, _IsWorldSpace, false); }
    public void Play(Vector3 _From, bool _IsWorldSpace) { m_From = null; m_FromPos = _From; m_To = null; Play(InteractionType.TAP, _IsWorldSpace, false); }
    public void Play(GameObject _From, GameObject _To, bool _IsWorldSpace, bool _PingPong) { m_From = _From; m_To = _To; Play(InteractionType.MOVE, _IsWorldSpace, _PingPong); }
    public void Play(Vector3 _From, GameObject _To, bool _IsWorldSpace, bool _PingPong) { m_From = null; m_FromPos = _From; m_To = _To; Play(InteractionType.MOVE, _IsWorldSpace, _PingPong); }
    public void Play(GameObject _From, Vector3 _To, bool _IsWorldSpace, bool _PingPong) { m_From = _From; m_To = null; m_ToPos = _To; Play(InteractionType.MOVE, _IsWorldSpace, _PingPong); }
    public void Play(Vector3 _From, Vector3 _To, bool _IsWorldSpace, bool _PingPong) { m_From = null; m_FromPos = _From; m_To = null; m_ToPos = _To; Play(InteractionType.MOVE, _IsWorldSpace, _PingPong); }

    /// <summary>Where the hand starts: the followed object's point, else the fixed one, on the canvas.</summary>
    public Vector2 GetFromPoint() => Point(m_From, m_FromPos);

    /// <summary>Where a moving hand goes.</summary>
    public Vector2 GetToPoint() => Point(m_To, m_ToPos);

    /// <summary>A followed widget counts by its centre; anything else by its position, through the camera when it is in the world.</summary>
    Vector2 Point(GameObject? _Object, Vector3 _Fixed)
    {
        if (_Object is not null && _Object.exists)
        {
            if (!m_IsWorldSpace && _Object.GetComponent<RectTransform>() is { } rt) return rt.worldCenter;
            _Fixed = _Object.transform.position;
        }
        return m_IsWorldSpace ? TutoStep.GetUIPos(_Fixed) : new Vector2(_Fixed.X, _Fixed.Y);
    }

    protected override void OnLateUpdate()
    {
        if (!m_IsPlaying) return;
        float dt = Time.unscaledDeltaTime;
        if (m_Interaction == InteractionType.TAP)
        {
            m_Percent += m_TapDuration > 0f ? dt / m_TapDuration : 1f;
            if (m_Percent >= 1f)
            {
                m_Percent = 0f;
                if (m_HandImage is not null) m_HandImage.sprite = m_IsForward ? m_HoldSprite : m_NormalSprite;
                m_IsForward = !m_IsForward;
            }
        }
        else
        {
            m_Percent += m_MoveDuration > 0f ? dt / m_MoveDuration : 1f;
            // The pass ends on its last point, then starts over.
            Place();
            if (m_Percent >= 1f)
            {
                m_Percent = 0f;
                if (m_PingPong) m_IsForward = !m_IsForward;
            }
            return;
        }
        Place();
    }

    /// <summary>The hand's place for its progress.</summary>
    void Place()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        if (m_Interaction == InteractionType.TAP) { rt.position = GetFromPoint(); return; }
        float c = Math.Clamp(m_Curve.Evaluate(m_Percent), 0f, 1f);
        var from = GetFromPoint();
        var to = GetToPoint();
        rt.position = m_IsForward ? Vector2.Lerp(from, to, c) : Vector2.Lerp(to, from, c);
    }
}
