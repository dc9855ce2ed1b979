using Wendhold.App.Showcases;
using Wendhold.Engine;
using Wendhold.Engine.Desktop;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using Wendhold.Game;
using Wendhold.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Wendhold.App.Tests;

/// <summary>
/// Every screen and popup the showcases open (each `--show` of the menu showcase, the run screens of a chapter's
/// moments, the SDK's views), played headless as the program plays it and checked by <see cref="LayoutCheck"/>:
/// no text out of its rectangle, no word broken, no text under a later picture. Texts are measured with the window's
/// own font, read from its file, so the widths are the ones the window draws.
/// </summary>
[Collection(EngineWorldCollection.Name)]
public sealed class ScreenLayoutTests
{
    readonly ITestOutputHelper m_Out;

    public ScreenLayoutTests(ITestOutputHelper output) => m_Out = output;

    /// <summary>
    /// Every menu show, the SDK's views, and a level's moments in chapter 1 and in chapter 3 (where locked slots, the
    /// shop's speed button and its popup come in).
    /// </summary>
    public static IEnumerable<object[]> Screens()
    {
        foreach (var show in FlowShowcase.c_ShowNames) yield return new object[] { FlowShowcase.c_Scene, show, 0 };
        foreach (int chapter in new[] { 1, 3 })
            foreach (var show in ChapterShowcase.ShowNames)
                if (show != "speed" || chapter >= 3) yield return new object[] { ChapterShowcase.Name, show, chapter };
        foreach (var show in SdkShowcase.ShowNames) yield return new object[] { SdkShowcase.Name, show, 0 };
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box_and_shows(string scene, string show, int chapter)
    {
        var result = ShowcaseScreens.Check(scene, show, chapter);
        string what = $"{scene} --show {show}" + (chapter > 0 ? $" --chapter {chapter}" : "");
        m_Out.WriteLine($"{what}: {result.samples} frames checked from frame {result.settledAt}, texts measured with {result.font}");
        foreach (var f in result.findings) m_Out.WriteLine("  " + f);
        Assert.True(result.findings.Count == 0,
            $"{what}: {result.findings.Count} texts at fault (measured with {result.font}):\n  " + string.Join("\n  ", result.findings));
    }

    /// <summary>
    /// The held block's panel shows one block at a time; every block of the content, at every merge level, has its
    /// description fit the panel's box (values as the merges raise them; a value read from the hero as two digits).
    /// </summary>
    [Fact]
    public void Every_blocks_description_fits_the_held_blocks_panel_at_every_merge_level()
    {
        var faults = ShowcaseScreens.WithScene(() => BlockDescView.Build(), font =>
        {
            var texts = new List<(string, string)>();
            foreach (var block in ContentDatabase.Current!.GetAll<BlockData>())
                for (int level = 0; level < Math.Max(1, block.m_Icons?.Count ?? 1); level++)
                    texts.Add(($"{block.m_Key} at merge level {level + 1}", SampleDesc(block, level)));
            return Misfits(BlockDescView.Instance!.m_DescText!, texts, font);
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every hero's deck, block by block, in the deck screen's tile with the values the deck shows.</summary>
    [Fact]
    public void Every_deck_blocks_text_fits_its_tile()
    {
        var faults = ShowcaseScreens.WithScene(() => Objects.Instantiate(BlockUI.c_Template, null), font =>
        {
            var texts = new List<(string, string)>();
            foreach (var hero in ContentDatabase.Current!.GetAll<AllyData>())
                foreach (var block in hero.m_Blocks)
                    texts.Add(($"{block.m_Key} in the {hero.m_Key}'s deck", block.GetDeckDesc(hero)));
            return Misfits(Objects.FindObjectOfType<BlockUI>()!.m_DescText!, texts, font);
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every card's upgrade text, at each step of its upgrade screen, fits the step's box.</summary>
    [Fact]
    public void Every_cards_upgrade_text_fits_its_step_at_every_tier()
    {
        var faults = ShowcaseScreens.WithScene(() => Objects.Instantiate(CardUpgradeUI.c_Template, null), font =>
        {
            var texts = new List<(string, string)>();
            foreach (var card in ContentDatabase.Current!.GetAll<CardData>())
                foreach (int level in new[] { 0, 9, 19, 29 })
                    texts.Add(($"{card.m_Key} at level {level + 1}", card.GetUpgradeDesc(level)));
            return Misfits(Objects.FindObjectOfType<CardUpgradeUI>()!.m_DescText!, texts, font);
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every name a reward card can carry (cards, heroes, gear pieces, currencies, designs, passes) fits its one line.</summary>
    [Fact]
    public void Every_reward_cards_name_fits_its_line()
    {
        var faults = ShowcaseScreens.WithScene(() => RewardUI.RegisterTemplate(), font =>
        {
            var card = Objects.Instantiate(RewardManager.c_CurrencyRewardUI, null)!.GetComponent<CurrencyRewardUI>()!;
            var label = card.m_NameText!;
            var content = ContentDatabase.Current!;
            var names = new List<string>();
            names.AddRange(content.GetAll<CardData>().Select(c => c.m_DisplayName));
            names.AddRange(content.GetAll<AllyData>().Select(h => h.m_DisplayName));
            names.AddRange(content.GetAll<AllyData>().Select(RewardManager.HeroShardsName));
            names.AddRange(content.GetAll<GearData>().Select(g => g.m_DisplayName));
            names.AddRange(Enum.GetValues<GameCurrencyType>().Select(RewardManager.GetCurrencyName));
            names.AddRange(new GearManager().m_Slots.Select(s => RewardManager.GetGearDesignName(s.m_NameText)));
            var rewards = new RewardManager();
            names.AddRange(new[] { rewards.m_NoAdsRewardName, rewards.m_BattlePassRewardName, rewards.m_WeeklyBattlePassRewardName, rewards.m_SpeedRewardName });
            var box = label.rectTransform.rect;
            var faults = new List<string>();
            foreach (var name in names.Distinct())
            {
                card.SetName(name);
                if (label.preferredWidth > box.width) faults.Add($"\"{name}\" is {label.preferredWidth:0} wide in a line of {box.width:0} ({font})");
            }
            return faults;
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The texts that, put into the label, take more lines than its box holds or break a word.</summary>
    static List<string> Misfits(Text _Label, List<(string what, string text)> _Texts, string _Font)
    {
        var box = _Label.rectTransform.rect;
        var faults = new List<string>();
        foreach (var (what, text) in _Texts)
        {
            _Label.text = text;
            // The letters' height: the lines less the spacing above the first and below the last.
            float height = _Label.GetPreferredHeight(box.width) - _Label.fontSize * (_Label.lineSpacing - 1f);
            if (height > box.height + _Label.fontSize * 0.125f || _Label.BreaksWordAt(box.width))
                faults.Add($"{what}: \"{text}\" takes {height:0} of {box.height:0} ({_Font})");
        }
        return faults;
    }

    /// <summary>The block's description as a live block at a merge level shows it.</summary>
    static string SampleDesc(BlockData _Block, int _MergeLevel)
    {
        float Stat(string _Key)
        {
            foreach (var stat in _Block.m_Stats)
                if (stat.m_Key == _Key) return stat.m_HasMergeFactor ? stat.m_Value * MathF.Pow(stat.m_MergeFactor, _MergeLevel) : stat.m_Value;
            return 0f;
        }
        string text = _Block.m_Desc;
        foreach (var p in _Block.m_DescParams)
        {
            float value = p.m_OnAlly ? 99f : Stat(p.m_Key);
            if (!string.IsNullOrEmpty(p.m_FactorKey)) value *= Stat(p.m_FactorKey);
            text = text.Replace("{" + p.m_Key + "}", p.GetFormatedValue(value), StringComparison.Ordinal);
        }
        return text;
    }
}

/// <summary>Opens one showcase screen in this process as the program would and reads its frames back.</summary>
static class ShowcaseScreens
{
    /// <summary>Frames between two looks at a screen; a fault has to be there at two looks running to count.</summary>
    const int c_SampleGap = 30;
    const int c_Samples = 4;

    static bool s_Installed;
    static ITextMetrics? s_Font;
    static string s_FontName = "";

    public sealed record Result(List<LayoutFinding> findings, int samples, string font, int settledAt);

    public static Result Check(string scene, string show, int chapter) => InProgramScene(scene, show, chapter, host =>
    {
        var trace = new UIDrawTrace();
        Settle(host, scene);
        int settledAt = host.frames;
        UIDrawTrace.current = trace;
        var seen = new List<HashSet<string>>();
        var last = new Dictionary<string, LayoutFinding>();
        for (int i = 0; i < c_Samples; i++)
        {
            if (i > 0) host.RunFrames(c_SampleGap - 1);
            host.Step();
            var found = LayoutCheck.Inspect(host.drawList!, trace);
            var keys = new HashSet<string>();
            foreach (var f in found)
            {
                string key = f.problem + "|" + f.path + "|" + f.text;
                keys.Add(key);
                last[key] = f;
            }
            seen.Add(keys);
        }
        // What stays for two looks running is on the screen, not a frame of something passing by.
        var lasting = new List<LayoutFinding>();
        foreach (var (key, f) in last)
            for (int i = 1; i < seen.Count; i++)
                if (seen[i - 1].Contains(key) && seen[i].Contains(key)) { lasting.Add(f); break; }
        return new Result(lasting, c_Samples, s_FontName, settledAt);
    });

    /// <summary>
    /// Opens a scene of the program in this process as `--scene SCENE --show SHOW --chapter N` would (no show or
    /// chapter when empty or 0), on a fresh data folder and with the window's font measure, and hands its host to
    /// <paramref name="_Play"/>; the process is put back as a launch finds it afterwards.
    /// </summary>
    public static T InProgramScene<T>(string scene, string show, int chapter, Func<HeadlessHost, T> _Play)
    {
        Install();
        string dir = Path.Combine(Path.GetTempPath(), "wendhold-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var metrics = TextMetrics.current;
        try
        {
            Prefs.Open(dir);
            GameStatics.Reset();
            DebugOptionsPanel.s_CommandLineEnabled = show == "debug";
            // As the window runs: the store's purchase sheet and the review prompt show.
            ReviewService.s_Dialogs = true;
            StandInStore.s_Dialogs = true;
            var args = new List<string> { "--scene", scene };
            if (show.Length > 0) args.AddRange(new[] { "--show", show });
            if (chapter > 0) args.AddRange(new[] { "--chapter", chapter.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            var (options, error) = Options.Parse(args.ToArray());
            Assert.Null(error);
            options.RegisterScenes();
            TextMetrics.current = s_Font ?? new EstimatedTextMetrics();
            var host = new HeadlessHost(1) { drawList = new DrawList() };
            host.Boot(scene);
            return _Play(host);
        }
        finally
        {
            UIDrawTrace.current = null;
            TextMetrics.current = metrics;
            Runtime.Reset(1);
            GameStatics.Reset();
            Prefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Builds a scene of its own with <paramref name="_Build"/>, runs its first frames and hands it to
    /// <paramref name="_Check"/> with the window's font measure in use (and the font's name).
    /// </summary>
    public static T WithScene<T>(Action _Build, Func<string, T> _Check)
    {
        Install();
        const string scene = "layout-check-scene";
        Scenes.Register(scene, () => { UITemplates.Register(); _Build(); });
        var metrics = TextMetrics.current;
        try
        {
            TextMetrics.current = s_Font ?? new EstimatedTextMetrics();
            var host = new HeadlessHost(1);
            host.Boot(scene);
            host.RunFrames(2);
            return _Check(s_FontName);
        }
        finally
        {
            TextMetrics.current = metrics;
            Runtime.Reset(1);
        }
    }

    /// <summary>
    /// Runs the screen to where it stands still: a chapter to its moment and 1.5 s past it, other screens 1.5 s. A
    /// level can wait on real time on its way (an ad's answer, the store), so the moment is waited for up to a minute of
    /// real time, not for a count of fast frames.
    /// </summary>
    static void Settle(HeadlessHost host, string scene)
    {
        if (scene == ChapterShowcase.Name)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Objects.FindObjectOfType<ChapterShowcaseDirector>() is not { atMoment: true })
            {
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), $"the chapter did not reach its moment within a minute ({host.frames} frames)");
                host.Step();
            }
        }
        host.RunFrames(90);
    }

    /// <summary>What the program sets up once before its first scene, and the window's font measure.</summary>
    static void Install()
    {
        if (s_Installed) return;
        s_Installed = true;
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        Scenes.SetBuildOrder(Wendhold.Publisher.VantabelLoaderScene.SceneName, GameBoot.c_GameScene);
        Wendhold.Publisher.VantabelStartupHooks.Install();
        Runtime.beforeUpdate += Wendhold.Publisher.VantabelStartup.EnsureStarted;
        Scenes.firstSceneLoading += _ => ShopManager.StartStore();
        s_Font = WindowFontMetrics.Load(out var source);
        s_FontName = s_Font is null
            ? "the headless estimate (no font file the window would load was found; widths are a guess)"
            : "the window's font " + Path.GetFileName(source);
    }
}
