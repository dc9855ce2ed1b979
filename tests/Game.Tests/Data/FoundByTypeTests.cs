/*
 * Checks that game parts found by their type or named by a record match the classes and content
 * they come from. The rule and effect tests compare registries with the classes found through
 * GameTypes, so a new class that is not picked up fails here. The enemy tests boot a BattleWorld
 * level and look at the components on built objects, while the template and hero tests compare
 * pictures and figures with the content records. The hero test swaps the static content database
 * and must put it back for whatever runs next.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests;

/// <summary>
/// What the game finds by its type instead of in hand-kept lists: the content rules, the status effects, the heroes'
/// pictures and bases (drawn from their records) and the enemies' figures (named by their records).
/// </summary>
public class FoundByTypeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own world and
    /// Dispose ends it.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Every_content_rule_runs_once_the_keys_first_and_those_that_read_the_registries_last()
    {
        var names = ContentValidator.RuleNames().ToList();
        var classes = GameTypes.all.Where(t => typeof(IContentRule).IsAssignableFrom(t) && t.IsClass && !t.IsAbstract).Select(t => t.Name);
        // Sorting both sides leaves the run order out of this check: it fails on a rule that is
        // missing or listed twice.
        Assert.Equal(classes.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
        // The keys the other rules look up are checked before them; within a stage the rules keep their class-name order.
        Assert.Equal(new[] { nameof(DeclaredKeysRule), nameof(RecordKeysRule) }, names.Take(2));
        // The middle stage is whatever lies between the two key rules and ReferencesRule.
        var records = names.Skip(2).TakeWhile(n => n != nameof(ReferencesRule)).ToList();
        Assert.Equal(records.OrderBy(n => n, StringComparer.Ordinal), records);
        // Guards the order check above, which an empty list would pass.
        Assert.Contains(nameof(CardSetsRule), records);
        // AwaitedContentRule comes before ReferencesRule by name yet runs after it, so stage, not
        // name, decides this place.
        Assert.Equal(new[] { nameof(ReferencesRule), nameof(AwaitedContentRule), nameof(HeroClassesRule) }, names.TakeLast(3));
    }

    [Fact]
    public void The_status_effects_are_every_effect_class_in_their_declared_order_each_with_its_looks()
    {
        var kinds = StatusEffects.kinds;
        Assert.Equal(GameTypes.ConcreteOf<Effect>().OrderBy(t => t.Name, StringComparer.Ordinal), kinds.Select(k => k.m_Type).OrderBy(t => t.Name, StringComparer.Ordinal));
        for (int i = 0; i < kinds.Count; i++)
        {
            // The index must equal the position in the list, since a kind's index is used to find
            // it there again below.
            Assert.Equal(i, kinds[i].m_Index);
            // Equal orders are allowed; only a step down is an error.
            if (i > 0) Assert.True(kinds[i - 1].m_Order <= kinds[i].m_Order, kinds[i].name + " is out of its order");
            Assert.InRange(kinds[i].example.Length, 1, Effect.c_MaxParams);
            // The first parameter of an effect is its duration, so an example starting at 0 would
            // describe an effect that lasts no time.
            Assert.True(kinds[i].example[0] > 0f, kinds[i].name + "'s example has no duration");
        }
        // The order the enemies have always carried and updated them in.
        Assert.Equal(typeof(Effect_Knockback), kinds[0].m_Type);
        Assert.Equal(typeof(Effect_Possession), kinds[^1].m_Type);
        // Lookup by type argument and by Type object must give the one shared entry, and a class
        // that is no effect gives null.
        Assert.Same(kinds[StatusEffects.Of<Effect_Fear>().m_Index], StatusEffects.Of(typeof(Effect_Fear)));
        Assert.Null(StatusEffects.Of(typeof(EnemyRegular)));
        // Each declares its worn look, and those with a life-bar icon their icon, under their own names.
        GameBoot.Register();
        // Templates are known only once GameBoot.Register has run, which is why it comes before
        // these lookups.
        foreach (var look in new[] { Effect_Knockback.c_Look, Effect_Burn.c_Look, Effect_Poison.c_Look, Effect_Slow.c_Look, Effect_Freeze.c_Look,
                     Effect_Confuse.c_Look, Effect_Fear.c_Look, Effect_Possession.c_Look })
            Assert.True(Templates.Has(look), look);
        foreach (var key in new[] { Effect_Slow.c_Key, Effect_Fear.c_Key, Effect_Possession.c_Key })
            Assert.True(Templates.Has(LifeBarTemplates.c_EffectPrefix + key), key);
    }

    [Fact]
    public void A_regular_enemy_carries_one_effect_of_every_kind_and_plays_and_asks_for_each_the_generic_way()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        // High life and zero speed keep the enemy alive and in place while the effects are put on
        // it.
        var e = m_World.Spawn(BattleWorld.Kind(life: 1000f, speed: 0f), new Vector3(0f, 8f, 0f));
        var effects = e.gameObject.GetComponents<Effect>();
        // Compared in sequence, so the components must also sit in the order of the registry.
        Assert.Equal(StatusEffects.kinds.Select(k => k.m_Type), effects.Select(c => c.GetType()));
        Assert.False(e.HasAnyEffect());
        foreach (var kind in StatusEffects.kinds)
        {
            var effect = e.GetEffect(kind)!;
            Assert.Same(e, effect.m_Enemy);
            // The 7 identifies this instance of the effect; the lookup below has to use the same
            // number.
            e.PlayEffect(kind, 7, kind.example);
            Assert.True(e.HasEffect(kind), kind.name);
            Assert.Equal(kind.example[0], effect.GetInstance(7)!.Duration);
        }
        Assert.True(e.HasAnyEffect());
        // The named operations are the same effects.
        Assert.True(e.HasBurn() && e.HasPoison() && e.HasSlow() && e.HasFreeze() && e.HasConfuse() && e.HasFear() && e.HasKnockback() && e.HasPossession());
        e.Burn(8, 2f, 5f);
        // Burn under a new identifier, 8, adds a second instance beside number 7 instead of
        // replacing it.
        Assert.Equal(2, e.GetEffect<Effect_Burn>()!.InstanceCount);
        // The parameters keep the order of the call: duration 2 at index 0, then 5 at index 1.
        Assert.Equal(5f, e.GetEffect<Effect_Burn>()!.GetInstance(8)!.m_Params[1]);
        // What the template fits each effect with: the knockback pushes the enemy's agent, the confusion sits over its bar.
        Assert.Same(e.m_Entity, e.GetEffect<Effect_Knockback>()!.m_Entity);
        // The offset is derived from the enemy's own life bar, so moving the bar moves the
        // confusion with it.
        Assert.Equal(e.m_LifeBarYOffset + 0.3f, e.GetEffect<Effect_Confuse>()!.m_YOffset, 4);
    }

    [Fact]
    public void An_enemys_effects_hear_its_death_once_each_in_the_order_they_were_put_on_from_its_build_on()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        static Delegate[] Heard(Enemy _Enemy) => _Enemy.DeathListeners();

        // Made ahead, none of its hooks run: its effects already hear it.
        Pools.PrepareAsNew("Enemy_Grunt", 1);
        var ahead = Pools.PeekUnborn<Enemy>("Enemy_Grunt")!;
        // The listeners are in place before any hook has run, so they come from the building of
        // the enemy and not from its waking or enabling.
        Assert.Equal(StatusEffects.kinds.Select(k => k.m_Type), Heard(ahead).Select(d => d.Target!.GetType()));

        // Spawned, created and enabled, then dying: still once each, and every effect's instances end with it.
        var e = m_World.Spawn(BattleWorld.Kind(life: 1000f, speed: 0f), new Vector3(0f, 8f, 0f));
        // Compares the listening components themselves, in order. A hook that subscribed a second
        // time on spawn would make the list longer and fail.
        Assert.Equal(e.gameObject.GetComponents<Effect>(), Heard(e).Select(d => d.Target));
        e.Burn(1, 2f, 5f);
        e.Slow(1, 3f, 0.5f);
        // Two different effects are running at this point, so one that missed the death would
        // still show in HasAnyEffect.
        e.Die();
        Assert.False(e.HasAnyEffect());
    }

    [Fact]
    public void The_golem_takes_burn_and_poison_only_and_the_other_kinds_do_nothing_on_it()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var golem = Objects.Instantiate(EnemyRockGolem.c_Template, Vector3.Zero)!.GetComponent<EnemyRockGolem>()!;
        // The golem is fitted with two effects only, so code that handles enemies must expect
        // GetEffect to return null for the others.
        Assert.Equal(new[] { typeof(Effect_Burn), typeof(Effect_Poison) }, golem.gameObject.GetComponents<Effect>().Select(c => c.GetType()));
        // Playing an effect the enemy has no component for must be silently ignored, both by the
        // named call and by the generic one.
        golem.Slow(1, 3f, 0.5f);
        golem.PlayEffect<Effect_Fear>(1, 3f);
        Assert.False(golem.HasSlow());
        Assert.False(golem.HasEffect<Effect_Fear>());
        Assert.Null(golem.GetEffect<Effect_Slow>());
        golem.Poison(1, 3f, 2f);
        Assert.True(golem.HasPoison());
    }

    [Fact]
    public void An_enemy_template_wears_the_figure_its_record_names()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        foreach (var record in ContentDatabase.Current!.GetAll<EnemyData>())
            for (int i = 0; i < record.m_EnemyPrefabs.Count; i++)
            {
                string template = record.m_EnemyPrefabs[i];
                // The skeletons repeat when there are fewer of them than prefabs: with two, the
                // third prefab (i = 2) wears the first. A record with prefabs therefore needs at
                // least one skeleton, or the remainder divides by zero.
                string figure = record.m_Skeletons[i % record.m_Skeletons.Count].m_Data;
                Assert.Equal(figure, EnemyTemplates.FigureOf(template));
                var go = Objects.Instantiate(template, new Vector3(0f, 9f, 0f))!;
                // Looks at the built object as well, since the name returned by FigureOf alone
                // doesn't show that the template wears it.
                Assert.Equal(figure, go.GetComponentInChildren<WorldSkeleton>()!.skeletonData!.name);
                Objects.Destroy(go);
            }
        // An unknown template gives an empty name, not null or an exception.
        Assert.Equal("", EnemyTemplates.FigureOf("Enemy_Nobody"));
    }

    [Fact]
    public void Every_hero_class_has_its_base_and_pictures_and_they_take_the_colour_and_figure_of_its_record()
    {
        GameBoot.Register();
        foreach (var hero in AllyTemplates.heroClasses)
        {
            // Picture names are built from the look's m_Id, so a hero needs five pictures
            // registered under that id.
            var look = HeroLook.Of(hero);
            Assert.True(Templates.Has(MainBaseTemplates.TemplateOf(hero)), hero.Name);
            foreach (var picture in new[] { "icon.hero." + look.m_Id, "icon.hero." + look.m_Id + ".grey", "icon.hero." + look.m_Id + ".head",
                         "art.hero." + look.m_Id + ".perks", "art.hero." + look.m_Id + ".cards" })
                Assert.True(UISprites.Has(picture), picture);
        }

        // A copy of the pack where the Knight wears red and the Mage's figure: its pictures and its banner follow.
        using var pack = new PackCopy();
        // The edit goes to the copy on disk and has no effect until LoadCurrent reads that folder.
        pack.Edit("heroes/heroes.json", d =>
        {
            d["Knight"]!["BgColor"] = "#FF0000";
            d["Knight"]!["SkeletonData"] = "figure.hero.mage";
        });
        // Fetched once and kept across both reloads: the checks below need this same object to
        // follow whichever record is current.
        var knight = HeroLook.Of<Ally_Knight>();
        var shipped = knight.colour;
        try
        {
            ContentDatabase.LoadCurrent(pack.root);
            Assert.Equal(new Color(1f, 0f, 0f), knight.colour);
            Assert.Equal("figure.hero.mage", knight.figure);
            Assert.Equal(new Color(1f, 0f, 0f), MainBaseTemplates.ColourOf("MainBase_Knight"));
            // Built after the reload, because the banner has to take its colour from the record
            // that is current now.
            var keep = Objects.Instantiate("MainBase_Knight", Vector3.Zero)!;
            Assert.Equal(new Color(1f, 0f, 0f), keep.transform.Find("Keep")!.Find("Banner")!.gameObject.GetComponent<SpriteRenderer>()!.color);
            Objects.Destroy(keep);
        }
        finally
        {
            // Runs even when an assertion above fails; otherwise the red Knight would stay in the
            // static database for later tests.
            ContentDatabase.LoadCurrent();
        }
        // With the shipped content back, the look returns to its first colour and figure, so
        // nothing from the edited pack was kept.
        Assert.Equal(shipped, knight.colour);
        Assert.Equal(ContentDatabase.Current!.Get<AllyData>("Knight")!.m_BgColor, shipped);
        Assert.Equal("figure.hero.knight", knight.figure);
    }
}
