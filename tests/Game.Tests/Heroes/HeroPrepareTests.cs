/*
 * Runs whole levels through FightDirector, started by a hero key, and counts copies in Pools by
 * template: UnbornCount for those built ahead, MadeCount for those that have come into play. The
 * theory takes the count at placement and compares it once the fight has used the template. The
 * fact does the same for the knight's shield, which it brings out by hurting his base. Both drive
 * the world through a chain of steps that share local variables.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>
/// What a hero's abilities and its base's effect send is made ahead as its level starts (<see cref="Ally.PrepareAbilities"/>,
/// <see cref="MainBase.PrepareBaseEffect"/>): the copies wait unborn before the first wave, and the first uses in the
/// fight take them instead of building new ones.
/// </summary>
public class HeroPrepareTests : IDisposable
{
    readonly GameWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Each row plays a level of its own: the key picks the hero, the template is the one whose
    /// copies are counted in it.
    /// </summary>
    public static TheoryData<string, string> Sent() => new()
    {
        { "Mage", Ally_Mage_BigOrb.c_Template },
        { "Pirate", CombatDamager_Barrel.c_Template },
        { "Pirate", MainBase_Pirate.c_HeadTemplate },
        { "Pirate", MainBase_Pirate.c_TentacleTemplate },
        { "Necromancer", NecromancerEffects.c_ConeAttack },
        { "Necromancer", NecromancerEffects.c_ConeHitFX },
        { "Necromancer", NecromancerEffects.c_Spectre },
        { "Necromancer", NecromancerEffects.c_SpectreStrikeFX },
        { "Necromancer", NecromancerEffects.c_Skeleton },
        { "Necromancer", NecromancerEffects.c_SpectralRing },
        { "Dandy", DandyEffects.c_CardClover },
        { "MadScientist", MadScientistEffects.c_PoisonBurstFX },
    };

    [Theory]
    [MemberData(nameof(Sent))]
    public void What_a_hero_sends_waits_made_ahead_and_its_first_uses_build_none(string _Hero, string _Template)
    {
        int ahead = 0;
        var steps = m_World.Steps(frames: 3);
        steps.Step("the fight scene's director takes the game", () =>
                new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = _Hero)
            .Until("the level starts", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT, 600)
            .Step("what the hero sends waits made ahead, none in play", () => ahead = Pools.UnbornCount(_Template))
            .Assert("some copies wait", () => ahead > 0 && Pools.MadeCount(_Template) == 0, () => ahead + " ahead, " + Pools.MadeCount(_Template) + " made")
            .Until("the fight uses one", () => Pools.MadeCount(_Template) > 0
                || FSMManager.Instance!.CurrentPhase is GamePhase.SUCCESS or GamePhase.FAILURE, 60 * 180)
            .Assert("every copy in play so far came from those made ahead", () =>
            {
                // With 5 ahead and 2 made, 3 must still wait; with 7 made the reserve is used up
                // and Max keeps the expectation at 0. That made is above 0 is asked again because
                // the wait before it also ends when the level is won or lost.
                int made = Pools.MadeCount(_Template);
                return made > 0 && Pools.UnbornCount(_Template) == Math.Max(0, ahead - made);
            }, () => Pools.MadeCount(_Template) + " made, " + Pools.UnbornCount(_Template) + " of " + ahead + " still ahead");
    }

    [Fact]
    public void The_knights_shield_is_made_ahead_and_rises_as_that_copy_when_the_keep_falls_low()
    {
        int ahead = 0;
        // Set by one step and read by later ones. The last expectation takes keep.transform while
        // the chain is still being built, which works because each step runs as it is called.
        MainBase_Knight? keep = null;
        var steps = m_World.Steps(frames: 3);
        steps.Step("the fight scene's director takes the game", () =>
                new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = "Knight")
            .Until("the fight starts", () => FSMManager.Instance!.CurrentPhase == GamePhase.FIGHT, 600)
            .Step("note the shield made ahead", () =>
            {
                // Taken before the base is hurt: the count going from 1 to 0 after the hit shows
                // that the shield standing is the copy made ahead.
                ahead = Pools.UnbornCount(MainBase_Knight.c_ProtectionTemplate);
                keep = (MainBase_Knight)GameManager.Instance!.GetGameMode()!.GetMainBase()!;
            })
            .Equal("one waits, none stands", (1, false), () => (ahead, keep!.HasProtection()))
            .Step("the keep falls below its threshold", () => keep!.TakeDamage(DamageSourceType.ENEMY, keep.GetStat(Constants.c_StatTotalLife) * 0.8f))
            .Equal("the shield stands, the copy made ahead", (true, 0), () => (keep!.HasProtection(), Pools.UnbornCount(MainBase_Knight.c_ProtectionTemplate)))
            .Equal("under the keep, at its place", (keep!.transform, System.Numerics.Vector3.Zero),
                () => (keep!.m_Protection!.transform.parent, keep.m_Protection.transform.localPosition));
    }
}
