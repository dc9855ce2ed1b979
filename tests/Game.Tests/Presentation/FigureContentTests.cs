/*
 * Checks the figure data against what the game asks of it: animations, events, bones and skins.
 * The first test starts from the content database and then examines each figure in the library,
 * the second looks up particular looks and moves by name, and the third searches the content files
 * for figure names. All of them go through FigureLibrary, whose cache the first two clear
 * beforehand so that data kept by an earlier test is not reused.
 */
using Wendhold.Engine.Animation;

namespace Wendhold.Game.Tests.Presentation;

public class FigureContentTests
{
    [Fact]
    public void Every_figure_file_reads_and_carries_the_animations_and_events_the_battle_plays()
    {
        FigureLibrary.ClearCache();
        Assert.Empty(FigureLibrary.Validate());
        var keys = FigureLibrary.Keys();
        // The figures of every hero and enemy of the shipped pack, and the golem's, which its template names.
        var db = ContentDatabase.Load(ContentLoadTests.PackRoot);
        var battle = db.GetHeroes().Select(h => h.m_SkeletonData)
            .Concat(db.GetAll<EnemyData>().SelectMany(e => e.m_Skeletons).Select(s => s.m_Data))
            .Append(EnemyRockGolem.c_Figure).ToList();
        // Checked before the loop below, which visits only figures that exist and so could not
        // notice one that a hero or enemy names but the library lacks.
        foreach (var figure in battle) Assert.Contains(figure, keys);

        foreach (var key in keys)
        {
            var data = FigureLibrary.Get(key)!;
            // Figures with this prefix need only three animations, and the continue skips the
            // events and bones required of the others.
            if (key.StartsWith("figure.pirate.", StringComparison.Ordinal))
            {
                // The octopus's head and tentacles come up, stay and go back down.
                foreach (var anim in new[] { "spawn", "idle", "despawn" })
                    Assert.True(data.FindAnimation(anim) is not null, $"{key} lacks '{anim}'");
                continue;
            }
            foreach (var anim in new[] { "idle", "walk", "run", "attack", "throw", "spell", "hurt", "death", "win", "lose", "spawn", "despawn" })
                Assert.True(data.FindAnimation(anim) is not null, $"{key} lacks '{anim}'");
            // Having the animation is not enough: attack, throw and spell must each carry the
            // event of the listed name.
            Assert.Contains(data.FindAnimation("attack")!.events, e => e.data.name == "hit");
            Assert.Contains(data.FindAnimation("throw")!.events, e => e.data.name == "throw");
            Assert.Contains(data.FindAnimation("spell")!.events, e => e.data.name == "spell");
            foreach (var bone in new[] { "root", "muzzle", "aim", "handF", "head" })
                Assert.True(data.FindBone(bone) is not null, $"{key} lacks the bone '{bone}'");
        }
    }

    [Fact]
    public void Figures_have_the_looks_and_moves_their_owners_switch_to()
    {
        FigureLibrary.ClearCache();
        Assert.NotNull(FigureLibrary.Get("figure.hero.madscientist")!.FindSkin("beast"));
        Assert.NotNull(FigureLibrary.Get("figure.hero.madscientist")!.FindAnimation("beast_walk"));
        Assert.NotNull(FigureLibrary.Get("figure.hero.knight")!.FindAnimation("bump_start"));
        Assert.NotNull(FigureLibrary.Get("figure.hero.knight")!.FindAnimation("bump_stay"));
        foreach (var skin in new[] { "level1", "level2", "level3" })
            Assert.NotNull(FigureLibrary.Get("figure.pet.skeleton")!.FindSkin(skin));
        Assert.NotNull(FigureLibrary.Get("figure.pet.spectre")!.FindSkin("stronger"));
        var golemIdle = FigureLibrary.Get("figure.enemy.golem")!.FindAnimation("idle")!;
        // Equal compares the whole sequence, so idle_left must come before idle_right and no other
        // event may be present.
        Assert.Equal(new[] { "idle_left", "idle_right" }, golemIdle.events.Select(e => e.data.name));
        Assert.NotNull(FigureLibrary.Get("figure.enemy.golem")!.FindAnimation("hit"));
        // The first test does not look at the events of pirate figures, so the tentacle's hit is
        // checked here.
        Assert.Contains(FigureLibrary.Get("figure.pirate.tentacle")!.FindAnimation("attack")!.events, e => e.data.name == "hit");
    }

    [Fact]
    public void The_figures_that_content_names_exist()
    {
        var root = Wendhold.Engine.Resources.root;
        var keys = FigureLibrary.Keys();
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // Skips files below a folder called exactly "figures", which leaves the files that
            // refer to figures rather than those in that folder.
            if (file.Contains(Path.DirectorySeparatorChar + "figures" + Path.DirectorySeparatorChar)) continue;
            var text = File.ReadAllText(file);
            // Matches only a complete quoted string of lower-case letters and dots with something
            // after "figure.". So "figure.hero.knight" is looked up without its quotes, while a
            // bare "figure." prefix is passed over.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"(figure\\.[a-z.]+)\""))
                Assert.True(keys.Contains(m.Groups[1].Value), $"{Path.GetFileName(file)} names the missing figure {m.Groups[1].Value}");
        }
    }
}
