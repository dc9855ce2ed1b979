/*
 * Multiplies the colour of each image and text under the object by a tint. Init collects them
 * once, inactive ones included, with the colour each has at that moment; SetTint computes from
 * that stored colour, so a new tint replaces the last one instead of piling up on it.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>Tints a whole widget: every image and text under it takes its first colour times the tint.</summary>
public sealed class CanvasGroupTint : Behaviour
{
    [Serializable]
    public sealed class UIElement
    {
        public Image? m_Image;
        public Text? m_Text;
        public Color m_BaseColor;
    }

    public bool m_Initialized;
    public List<UIElement> m_UIElements = new();

    protected override void OnCreated() => Init();

    void Init()
    {
        if (m_Initialized) return;
        m_Initialized = true;
        m_UIElements.Clear();
        foreach (var image in GetComponentsInChildren<Image>(includeInactive: true))
            m_UIElements.Add(new UIElement { m_Image = image, m_BaseColor = image.color });
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
            m_UIElements.Add(new UIElement { m_Text = text, m_BaseColor = text.color });
    }

    public void SetTint(Color color)
    {
        // Covers a tint set before OnCreated has run; once the list is built this returns at once.
        Init();
        for (int i = 0; i < m_UIElements.Count; i++)
        {
            var e = m_UIElements[i];
            // A base channel of 0.8 under a tint of 0.5 shows 0.4, and a later tint of 1 brings
            // back 0.8.
            var c = e.m_BaseColor * color;
            if (e.m_Image is not null && e.m_Image.exists) e.m_Image.color = c;
            if (e.m_Text is not null && e.m_Text.exists) e.m_Text.color = c;
        }
    }
}
