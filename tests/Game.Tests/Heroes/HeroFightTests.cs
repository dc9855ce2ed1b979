using Wendhold.Engine;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>
/// Each hero plays the first wave of chapter 1 in the fight scene's way (its own blocks placed, its base effect on,
/// its spell cast when charged) through the real game, and wins it.
/// </summary>
public class HeroFightTests : IDisposable
{
    readonly GameWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>Every hero of the shipped pack, by its key.</summary>
    public static TheoryData<string> Heroes() => new(ContentDatabase.Load(ContentLoadTests.PackRoot).GetHeroes().Select(h => h.m_Key));

    [Theory]
    [MemberData(nameof(Heroes))]
    public void A_hero_wins_a_wave_with_its_blocks_its_spell_and_its_base(string _Hero)
    {
        // What the hero's record makes of it: its class, its base's class (the plain base for a base without one), the
        // prefix of its own blocks (none when it plays the generic ones) and whether its spell has a class of its own
        // (a plain spell record is only recorded when cast).
        var hero = ContentDatabase.Current!.Get<AllyData>(_Hero)!;
        var heroClass = AllyTemplates.heroClasses.Single(t => t.Name == hero.m_AllyPrefab);
        var baseClass = GameTypes.ConcreteOf<MainBase>().SingleOrDefault(t => t.Name == hero.m_MainBasePrefab) ?? typeof(MainBase);
        string ownBlocks = hero.m_Blocks.Any(b => b.m_Key.StartsWith("Block_" + _Hero + "_", StringComparison.Ordinal)) ? "Block_" + _Hero + "_" : "";
        bool spellPlays = hero.m_Spell!.GetType() != typeof(SpellData);
        int fired = 0, cast = 0;
        Block.OnBlockActivated count = _ => fired++;
        Block.onBlockActivated += count;
        try
        {
            var steps = m_World.Steps(frames: 3);
            var director = (FightDirector?)null;
            steps.Step("the fight scene's director takes the game", () =>
                {
                    director = new GameObject("Fight showcase").AddComponent<FightDirector>();
                    director.m_HeroKey = _Hero;
                })
                .Until("the first wave runs", () => FSMManager.Instance!.CurrentPhase == GamePhase.FIGHT, 600)
                .Assert("the hero is " + _Hero, () => AllyManager.Instance!.m_Ally?.GetType() == heroClass)
                .Assert("its base is its own, with its effect on", () =>
                    GameManager.Instance!.GetGameMode()!.GetMainBase() is { } b && b.GetType() == baseClass && b.m_BaseEffectEnabled)
                .Assert("its own blocks are on the track", () =>
                {
                    var placed = AllyManager.Instance!.GetBlocks().Where(b => b.IsAttachedToSlot()).Select(b => b.GetBlockKey()).ToList();
                    return placed.Count >= 4 && placed.All(k => k.StartsWith(ownBlocks, StringComparison.Ordinal));
                }, () => string.Join(", ", AllyManager.Instance!.GetBlocks().Select(b => b.GetBlockKey())))
                .Until("its spell is cast at once", () => AllyManager.Instance!.m_SpellAvailable && !AllyManager.Instance.m_IsSpellReady, 5)
                .Step("count the casts", () => cast = AllyManager.Instance!.m_Ally!.m_IsPlayingSpell || !spellPlays ? 1 : 0)
                .Until("the first wave is won", () => EnemyManager.Instance!.GetWaveIndex() >= 1 && FSMManager.Instance!.CurrentPhase != GamePhase.FIGHT, 6000,
                    () => "phase " + FSMManager.Instance!.CurrentPhase + ", enemies " + EnemyManager.Instance!.m_Enemies.Count)
                .Assert("the base stands", () => GameManager.Instance!.GetGameMode()!.GetMainBase()!.IsAlive())
                .Assert("the level goes on", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT)
                .Assert("blocks fired", () => fired > 0, () => fired + " firings")
                .Equal("the spell played", 1, () => cast);
        }
        finally { Block.onBlockActivated -= count; }
    }
}
