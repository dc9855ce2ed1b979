/*
 * Puts three heroes and one enemy on the same point, starts the heroes' attacks and spells with
 * durations, speeds, sizes or distances of zero, and runs 40 frames to see whether any number
 * turns NaN or infinite. Tuning values are set before the Play, Fire or PlaySpell call that starts
 * the object. Transforms to watch gather in one list, which is checked after each frame together
 * with the bolt's line points and the enemy's life. The whole run happens once unpaused and once
 * paused.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>Zero durations, speeds and distances, and paused frames, leave every hero object at finite places and sizes.</summary>
public class ZeroTimingTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// False for NaN as well as both infinities, so a 0/0 and a 1/0 are both caught, and one bad
    /// component fails the vector.
    /// </summary>
    static bool Finite(Vector3 _V) => float.IsFinite(_V.X) && float.IsFinite(_V.Y) && float.IsFinite(_V.Z);

    static void AllFinite(IEnumerable<Transform> _Transforms)
    {
        foreach (var t in _Transforms)
        {
            Assert.True(Finite(t.position), t.gameObject.name + " at " + t.position);
            Assert.True(Finite(t.localScale), t.gameObject.name + " scaled " + t.localScale);
            Assert.True(float.IsFinite(t.rotation), t.gameObject.name + " turned " + t.rotation);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_with_no_time_and_no_way_to_go_stay_finite(bool _Paused)
    {
        m_World.BootWithShaker(BattleWorld.Level(BattleWorld.Kind(), 1));
        var mage = m_World.Hero<Ally_Mage>("Mage", new Vector3(0f, -8f, 0f));
        var knight = m_World.Hero<Ally_Knight>("Knight", new Vector3(0f, -8f, 0f));
        var cyber = m_World.Hero<Ally_Cyberpunk>("Cyberpunk", new Vector3(0f, -8f, 0f));
        // Sharing the heroes' point makes the offset from hero to enemy (0, 0, 0); normalizing
        // that divides 0 by 0 and gives NaN.
        var enemy = m_World.Still(new Vector3(0f, -8f, 0f));                // on top of everything
        // Pausing comes before anything is spawned, so in the paused case the starting calls run
        // under the pause too, not only the frames.
        if (_Paused) m_World.gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
        var shown = new List<Transform>();
        // Adds what it spawns to the watched list; objects got any other way, such as the orbs and
        // dancing swords, must be added by hand or their transforms go unchecked.
        T Spawn<T>(string _Template, Vector3 _At) where T : Behaviour
        {
            var c = Pools.Spawn(_Template, _At)!.GetComponent<T>()!;
            shown.Add(c.transform);
            return c;
        }

        var bolt = Spawn<CombatDamager_Lightning>(CombatDamager_Lightning.c_Template, cyber.transform.position);
        bolt.m_TransitionDuration = 0f;
        bolt.m_EndDelay = 0f;
        bolt.m_TilingInterval = 0f;
        bolt.Play(cyber, enemy);

        var stomp = m_World.Block<Block_Knight_Stomp>("Block_Knight_Stomp");
        stomp.m_StompDelay = 0f;
        stomp.ApplyStatModifier(Block_Knight_Stomp.c_StatStompDuration, 0f, ModifierType.OVERRIDE);
        stomp.ApplyStatModifier(Block_Knight_Stomp.c_StatStompDistance, 0f, ModifierType.OVERRIDE);
        stomp.Fire(knight);

        var throwBlock = m_World.Block<Block_Knight_SwordThrow>("Block_Knight_SwordThrow", 1);
        throwBlock.EnableFeature(Block_Knight_SwordThrow.c_FeatureMagneticBoomerang, new[] { 0f, 5f, 1f });
        var sword = Spawn<CombatDamager_SwordThrow>(CombatDamager_SwordThrow.c_Template, enemy.transform.position);
        sword.m_Speed = 0f;
        sword.m_MinDistance = 0f;
        sword.Play(knight, throwBlock, enemy);

        var wave = m_World.Block<Block_Mage_AOEShot>(Ally_Mage.c_AOEShotBlockKey, 2);
        wave.ApplyStatModifier(Block_Mage_AOEShot.c_StatRadius, 0f, ModifierType.OVERRIDE);
        var ring = Spawn<CombatDamager_AOEShot>(CombatDamager_AOEShot.c_Template, Vector3.Zero);
        // Progress taken as elapsed time over duration would be 0/0 at the start.
        ring.m_Duration = 0f;
        ring.Play(mage, wave, null);

        var pierceBlock = m_World.Block<Block_Mage_PiercingShot>("Block_Mage_PiercingShot", 3);
        var pierce = Spawn<CombatDamager_PiercingShot>(CombatDamager_PiercingShot.c_Template, enemy.transform.position);
        pierce.m_Timeout = 0f;
        pierce.Play(mage, pierceBlock, enemy);                             // no way to go: the target is where it starts

        var fireBlock = m_World.Block<Block_Mage_Fireball>("Block_Mage_Fireball", 4);
        var ball = Spawn<CombatDamager_Fireball>(CombatDamager_Fireball.c_Template, fireBlock.transform.position);
        ball.m_Speed = 0f;
        ball.Play(mage, fireBlock, enemy);

        mage.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 2f, ModifierType.OVERRIDE);
        mage.ApplyStatModifier(Ally_Mage.c_StatOrbSize, 0f, ModifierType.OVERRIDE);
        // Needs m_Orbs filled by now, and zeroes each orb before the spell sets them going.
        foreach (var o in mage.m_Orbs!) { o.m_BouncingSpeed = 0f; o.m_Radius = 0f; shown.Add(o.transform); }
        mage.OnWaveStarted();
        mage.PlaySpell(ContentDatabase.Current!.Get<SpellData>(Ally_Mage.c_SpellBouncingOrbs)!);

        var big = Spawn<Ally_Mage_BigOrb>(Ally_Mage_BigOrb.c_Template, Vector3.Zero);
        big.m_Timeout = 0f;
        big.m_BouncingSpeed = 0f;
        big.Play(mage);

        knight.m_ShieldScaleDuration = 0f;
        knight.OnWaveStarted();
        knight.PlaySpell(ContentDatabase.Current!.Get<SpellData>(Ally_Knight.c_SpellSwordDance)!);
        // Read only after the spell is played; a null list here would throw.
        foreach (var s in knight.m_DancingSwords!) shown.Add(s.transform);

        // Checking after each frame, not once at the end, catches a bad value that a later frame
        // would overwrite.
        for (int i = 0; i < 40; i++)
        {
            m_World.host.RunFrames(1);
            AllFinite(shown);
            Assert.All(bolt.m_LineRenderer!.m_Positions, p => Assert.True(Finite(p)));
            // A NaN life would slip past a test such as life <= 0, which is false for NaN, so it
            // is checked directly.
            Assert.True(float.IsFinite(enemy.GetStat(Constants.c_StatLife)));
        }
    }
}
