using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// A short line of text standing in the world (a slot's lock count, a board price), centred on its object.
/// Parts wrapped in &lt;color=#RRGGBB&gt;...&lt;/color&gt; take that colour; the rest takes the renderer's.
/// </summary>
public sealed class WorldText : Renderer
{
    /// <summary>Height of the letters in world units.</summary>
    public float m_Size = 0.4f;
    string m_Text = "";
    /// <summary>The text's coloured runs, parsed when the text changes; none for plain text.</summary>
    readonly List<RichTextRun> m_Runs = new();
    bool m_HasMarkup;

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value == m_Text) return;
            m_Text = value;
            m_Runs.Clear();
            m_HasMarkup = value.Contains('<');
            if (m_HasMarkup) RichText.Parse(value, m_Runs);
        }
    }

    protected override void Render(Camera camera, DrawList list)
    {
        if (m_Text.Length == 0) return;
        var p = ShapePainter.shared.Begin(list, LocalToReference(camera), Color.White);
        if (!m_HasMarkup) { p.Text(m_Text, Vector2.Zero, m_Size, color); return; }

        // Runs side by side on one line, the whole line centred; widths are measured in reference pixels.
        float scale = p.scale;
        if (!(scale > 0f)) return;
        float px = m_Size * scale, total = 0f;
        for (int i = 0; i < m_Runs.Count; i++)
            if (!m_Runs[i].lineBreak) total += TextMetrics.current.Measure(m_Runs[i].text, px).X;
        float x = -total * 0.5f;
        for (int i = 0; i < m_Runs.Count; i++)
        {
            var run = m_Runs[i];
            if (run.lineBreak || run.text.Length == 0) continue;
            float w = TextMetrics.current.Measure(run.text, px).X;
            p.Text(run.text, new Vector2((x + w * 0.5f) / scale, 0f), m_Size, run.hasColor ? run.color : color);
            x += w;
        }
    }
}
