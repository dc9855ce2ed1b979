using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>A hand drawn at the pointer, closed while the button or touch is held, open once released.</summary>
public sealed class HandView : View<HandView>
{
    public RectTransform? m_ContainerTr;
    public RectTransform? m_HandTr;
    public Image? m_Hand;
    public string m_HandHoldSprite = "";
    public string m_HandReleaseSprite = "";
    public bool m_IsInputHold;

    public override void Init()
    {
        // The hand never takes a press meant for what lies under it.
        if (m_Hand is not null) m_Hand.raycastTarget = false;
        base.Init();
    }

    protected override void OnUpdate()
    {
        if (!m_IsInputHold)
        {
            if (Input.pointerPressed)
            {
                m_IsInputHold = true;
                if (m_Hand is not null) m_Hand.sprite = m_HandHoldSprite;
            }
        }
        else if (Input.pointerReleased || !Input.pointerHeld)
        {
            m_IsInputHold = false;
            if (m_Hand is not null) m_Hand.sprite = m_HandReleaseSprite;
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_HandTr is not null) m_HandTr.position = Input.pointerPosition;
    }
}
