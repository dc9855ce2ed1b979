/*
 * Fills the template registry for one hero's blocks: each callback receives a game object and adds
 * the components that make it a shot or a hit effect. Templates refer to one another by name, so a
 * block finds its shot, and a shot its hit effect, through the shared DandyEffects constants.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Dandy's four blocks (joker card, sleight of hand, magician's hat, voodoo doll) with their icons
/// ("icon.block.dandy.KIND.L", drawn by <see cref="DandyArt"/>), the hat and the doll they fire, and their hits.
/// </summary>
public static class DandyBlockTemplates
{
    public static void Register()
    {
        DandyArt.Register();
        Templates.Register(DandyEffects.c_MagicianHat, go =>
        {
            var hat = go.AddComponent<CombatDamager_MagicianHat>();
            hat.m_Renderer = DandyEffects.Sprite(go, DandyArt.c_Hat, new Vector2(0.9f, 0.9f));
            // Must be the name registered just below, since the hat holds its hit effect by name
            // only.
            hat.m_HitFX = DandyEffects.c_HatHitFX;
        });
        Templates.Register(DandyEffects.c_HatHitFX, go =>
        {
            EnemyEffects.Ring(go, DandyEffects.Curse.WithAlpha(0.85f), 0.4f, 1.8f, 0.35f);
            EnemyEffects.Burst(go, new Color(0.85f, 0.8f, 0.95f), 12, 2.2f, 0.22f, 0.45f);
        });
        Templates.Register(DandyEffects.c_VoodooDoll, go =>
        {
            var doll = go.AddComponent<CombatDamager_VoodooDoll>();
            doll.m_Speed = 11f;
            doll.m_Renderer = DandyEffects.Sprite(go, DandyArt.c_Doll, new Vector2(0.8f, 0.8f));
            doll.m_HitFX = DandyEffects.c_DollHitFX;
        });
        Templates.Register(DandyEffects.c_DollHitFX, go =>
        {
            EnemyEffects.Ring(go, DandyEffects.Voodoo.WithAlpha(0.9f), 0.4f, 1.6f, 0.3f);
            EnemyEffects.Burst(go, DandyEffects.Voodoo, 10, 2.4f, 0.15f, 0.4f);
        });

        // Kind also registers a firing burst in the given colour, such as
        // "FX_BlockFire_Block_Dandy_MagicianHat". No setup callback is needed, as the hat and doll
        // blocks name their shots in their constructors.
        GenericBlockTemplates.Kind<Block_Dandy_JokerCard>("Block_Dandy_JokerCard", new Color(0.95f, 0.3f, 0.45f));
        GenericBlockTemplates.Kind<Block_Dandy_SleightOfHand>("Block_Dandy_SleightOfHand", new Color(0.75f, 0.6f, 1f));
        GenericBlockTemplates.Kind<Block_Dandy_MagicianHat>("Block_Dandy_MagicianHat", DandyEffects.Curse);
        GenericBlockTemplates.Kind<Block_Dandy_VoodooDoll>("Block_Dandy_VoodooDoll", DandyEffects.Voodoo);
    }
}
