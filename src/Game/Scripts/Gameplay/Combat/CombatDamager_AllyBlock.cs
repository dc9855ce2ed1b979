using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Base of the ability objects a block fires: their look follows the block's merge level.</summary>
public abstract class CombatDamager_AllyBlock : CombatDamager
{
    /// <summary>The object's visible sprite; none keeps the template's look.</summary>
    public SpriteRenderer? m_Renderer;
    /// <summary>One sprite per block merge level, lowest first.</summary>
    public List<string> m_Icons = new();

    /// <summary>Chooses the look: the icon of the block's merge level (0 without a block), the last one past the list.</summary>
    public virtual void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        if (m_Renderer is null || m_Icons.Count == 0) return;
        int level = _Block is not null ? _Block.GetMergeLevel() : 0;
        m_Renderer.spriteName = m_Icons[Math.Clamp(level, 0, m_Icons.Count - 1)];
    }
}
