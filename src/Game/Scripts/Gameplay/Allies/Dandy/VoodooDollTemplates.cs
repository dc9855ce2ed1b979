/*
 * Registers the chain and link builders; the chain spawns links by template name and keeps its
 * field defaults, while the link's builder wires up its ribbon.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The templates of the voodoo chain and of its links: a flickering green ribbon.</summary>
public static class VoodooDollTemplates
{
    public const string c_LinkTexture = "fx/voodoo-link";

    public static void Register()
    {
        Templates.Register(VoodooDoll_Chain.c_Template, go => go.AddComponent<VoodooDoll_Chain>());
        Templates.Register(VoodooDoll_Link.c_Template, go =>
        {
            // Generated only when not found, so links share it. Rows 0-3 are bright, 4-7 dark, and
            // so on: eight bands over 32 rows.
            var texture = Textures.Find(c_LinkTexture) ?? Textures.Generate(c_LinkTexture, 8, 32,
                static (x, y) => (y / 4) % 2 == 0 ? new Color(0.45f, 1f, 0.5f, 0.95f) : new Color(0.15f, 0.6f, 0.3f, 0.7f));
            var mr = go.AddComponent<MeshRenderer>();
            mr.texture = texture;
            mr.sortingOrder = EnemyEffects.c_Order + 20;
            var line = go.AddComponent<LineRendererPlus>();
            line.m_MeshRenderer = mr;
            line.m_Thickness = 0.09f;
            go.AddComponent<VoodooDoll_Link>().m_LineRenderer = line;
        });
    }
}
