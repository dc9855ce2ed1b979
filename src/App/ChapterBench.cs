using System.Diagnostics;
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// `--bench chapter`: chapters played headless from the menu by <see cref="ChapterPlayer"/>, one level after another
/// (`--runs N`, the chapters in turn from `--chapter N`). It prints each level's outcome, the keep's lowest life
/// share in it and the checksum of the state it left, then how fast game time ran against real time, the bytes
/// allocated per frame, the errors and exceptions logged, the wins and losses by chapter with the attempts the
/// first win took and the keep's lowest life in the won levels, the first try of each dungeon, and the managed
/// memory before and after. `--seeds A-B` runs it once for each seed (<see cref="ChapterSeeds"/>).
/// </summary>
public static class ChapterBench
{
    /// <summary>Frames one level may take at most before the run is given up (an hour of game time).</summary>
    public const int c_MaxFramesPerLevel = 60 * 60 * 60;

    /// <summary>
    /// One level played: the chapter (0-based; for a dungeon the chapter the menu stood at), the outcome, the waves
    /// cleared, its length and checksum, the dungeon's name ("" for a chapter), the hero played, the keep's lowest
    /// share of its life during the level (0 when it fell; -1 without a keep) and, for the golem, the life steps
    /// broken of how many.
    /// </summary>
    public readonly record struct Result(int Chapter, bool Won, int WavesCleared, int Frames, double GameSeconds, long Checksum,
        string DungeonName = "", string Hero = "", float LowestLife = -1f, int StepsBroken = 0, int StepCount = 0)
    {
        public bool Dungeon => DungeonName.Length > 0;
    }

    /// <summary>A feature of the menu (or a chapter) and the levels played (and won) and the game minutes before it opened.</summary>
    public readonly record struct Opening(string Feature, int Levels, int Wins, double Minutes);

    public sealed class Report
    {
        public readonly List<Result> Levels = new();
        public int ErrorLines;
        public int ExceptionLines;
        public long MemoryBefore, MemoryAfter;
        /// <summary>Where the bytes went, when the trace was asked for.</summary>
        public AllocationTrace? Trace;
        public long AllocatedBytes;
        public int Collections;
        public int Frames;
        public double GameSeconds;
        public TimeSpan Elapsed;
        /// <summary>Where the wall time went, when the timeline was asked for.</summary>
        public ChapterTimeline? Timeline;
        public bool GaveUp;
        public bool Campaign;
        public readonly List<Opening> Openings = new();
        /// <summary>The experience level (1-based) and the hero's level (1-based) at the end of a campaign.</summary>
        public int XPLevel, HeroLevel;
        /// <summary>Revives whose video was watched to its reward, and those after which the keep stood at full life as the video closed.</summary>
        public int RevivesWatched, RevivesRebuilt;
    }

    public static int Run(Options _Options, TextWriter _Out)
    {
        if (_Options.Given.Contains("--seeds")) return ChapterSeeds.Run(_Options, _Out);
        int runs = Math.Max(1, _Options.Runs);
        int seed = _Options.SeedGiven ? _Options.Seed : 1;
        if (_Options.Campaign && !IsNewSave())
        {
            // A campaign measures a new player's path: played on a save with progress it would measure nothing, and it would spend that save.
            _Out.WriteLine("--campaign plays from a new save: give it an empty folder with --data-dir");
            return 2;
        }
        var report = Play(_Options.Chapter - 1, runs, seed, _Options.Hero, _Options.Campaign, _Options.Speed);
        Print(report, _Out);
        return report.GaveUp || report.ExceptionLines > 0 ? 1 : 0;
    }

    static double s_GameSeconds;
    /// <summary>The keep's lowest share of its life in the level being played (-1 before a keep is seen).</summary>
    static float s_LowestLife = -1f;

    /// <summary>Each frame: game time, and the keep's life share while a keep plays (0 while it lies fallen, awaiting the revive).</summary>
    static void CountGameTime()
    {
        s_GameSeconds += Time.deltaTime;
        if (GameManager.InstanceIfAny?.GetGameMode() is { exists: true } mode && mode.HasMainBase()
            && mode.GetMainBase() is { exists: true, m_IsPlaying: true } keep && keep.GetStat(Constants.c_StatTotalLife) > 0f)
        {
            float share = Math.Clamp(keep.GetLifePercent(), 0f, 1f);
            if (s_LowestLife < 0f || share < s_LowestLife) s_LowestLife = share;
        }
    }

    /// <summary>
    /// The clock the menu's refills and calendars read (dungeon keys, the shop's day, the passes, the ads' delays):
    /// a fixed morning plus the frames played at the window's 60 a second, so one seed plays the same whatever the
    /// day and hour of the run.
    /// </summary>
    static readonly DateTime s_ClockStart = new(2025, 3, 3, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Plays <paramref name="_Runs"/> levels from the menu on a fresh save past the tutorial, starting at chapter <paramref name="_FirstChapter"/>
    /// (0-based) with the hero of <paramref name="_HeroKey"/> (null: the saved selection): before each level the save's
    /// newest chapter is set to the one to play, so the menu opens on it. A campaign (<paramref name="_Campaign"/>)
    /// sets nothing: the hero is owned and chosen once, each level is the chapter the menu opens on (a lost chapter
    /// again) and the player spends between levels what it has earned; it starts from a new save, tutorial included.
    /// </summary>
    public static Report Play(int _FirstChapter, int _Runs, int _Seed, string? _HeroKey = null, bool _Campaign = false, int _Speed = 1)
    {
        var report = new Report { Campaign = _Campaign };
        // Only the errors are counted: keeping every line would grow the memory the run reports.
        Action<LogLevel, string> count = (level, text) =>
        {
            if (level != LogLevel.Error) return;
            report.ErrorLines++;
            if (text.Contains("Exception", StringComparison.Ordinal)) report.ExceptionLines++;
        };
        Log.AddSink(count);
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        int chapter = _FirstChapter;
        GameManager.OnGameStateChanged setNext = () => SaveManager.SetChapter(chapter);
        var opened = new HashSet<string>();
        int wins = 0;
        // The ads play as they do in the window: a rewarded video is the network's overlay, closed by the player once it has played.
        bool overlays = Wendhold.Publisher.SimulatedMediationSdk.overlays;
        Wendhold.Publisher.SimulatedMediationSdk.overlays = true;
        HeadlessHost? running = null;
        Func<DateTime> clock = () => s_ClockStart.AddSeconds((running?.frames ?? 0) / 60.0);
        DungeonManager.s_Clock = ShopManager.s_Clock = BattlePassManager.s_Clock = AdManager.s_Clock = clock;
        try
        {
            if (!_Campaign)
            {
                SaveManager.SetChapter(chapter);
                // A returning player's save: the tutorial is behind it, so the game opens on the menu the player plays from.
                TutoManager.SaveAllDone();
            }
            GameManager.s_GameSpeed = 1f;
            var host = running = new HeadlessHost(_Seed);
            host.Boot(GameBoot.c_GameScene);
            var player = new ChapterPlayer(host) { m_HeroKey = _HeroKey, m_Spends = _Campaign, m_DoubleSpeed = _Speed == 2 };
            host.RunFrames(2);
            if (_Campaign)
            {
                // The hero played is owned from the start, as one bought would be, and chosen in the save.
                if (_HeroKey is not null && _HeroKey != ChapterPlayer.c_NewestHero && AllyManager.InstanceIfAny is { } allies && allies.GetAlly(_HeroKey) is { } owned)
                {
                    if (!owned.IsUnlocked()) owned.Unlock();
                    allies.OnSelectButton(owned);
                }
                NoteOpenings(report, opened, 0, 0, 0);
            }
            else GameManager.onSceneReload += setNext;
            Runtime.beforeUpdate += CountGameTime;
            report.MemoryBefore = GC.GetTotalMemory(true);
            // WENDHOLD_ALLOC_TRACE=1 prints where the frames' bytes went (see Bench), after the figures.
            var trace = Environment.GetEnvironmentVariable(Bench.TraceVariable) == "1" ? new AllocationTrace() : null;
            Runtime.allocationTrace = trace;
            // WENDHOLD_TIMELINE=1 prints where the wall time went, frame by frame, after the figures.
            var timeline = ChapterTimeline.Asked ? new ChapterTimeline() : null;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int gcs = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            timeline?.Begin(host);
            for (int run = 0; run < _Runs; run++)
            {
                int start = host.frames;
                double gameStart = s_GameSeconds;
                int played = _Campaign ? SaveManager.GetChapter() : chapter;
                // The level the menu opens on is played; the reload at its end brings the menu back with the next one.
                GameMode? mode = null;
                bool? won = null;
                int cleared = 0;
                string dungeon = "";
                int broken = 0, steps = 0;
                s_LowestLife = -1f;
                GameManager.OnGameFinished onFinished = w => won = w;
                GameManager.onGameFinished += onFinished;
                string heroPlayed = "";
                chapter = (played + 1) % MainChapterCount();
                while (host.frames - start < c_MaxFramesPerLevel)
                {
                    var current = GameManager.InstanceIfAny?.GetGameMode();
                    if (current is not null && mode is null) heroPlayed = AllyManager.InstanceIfAny?.GetSelectedAlly()?.m_Key ?? "";
                    if (current is not null && mode is null && ChapterPlayer.Trace) TraceProgress(report.Levels.Count, played);
                    // The golem's level ends in SUCCESS or FAILURE without announcing the end of the game.
                    if (current is not null && won is null && FSMManager.InstanceIfAny?.CurrentPhase is { } phase && (phase == GamePhase.SUCCESS || phase == GamePhase.FAILURE))
                        won = phase == GamePhase.SUCCESS;
                    if (current is not null)
                    {
                        mode = current;
                        cleared = EnemyManager.InstanceIfAny?.GetWaveIndex() ?? cleared;
                        dungeon = DungeonName(current);
                        if (current is GameMode_RockGolem golem) { broken = golem.m_Enemy?.m_Step ?? broken; steps = golem.m_LifeStepCount; }
                    }
                    if (mode is not null && !mode.exists && FSMManager.InstanceIfAny?.CurrentPhase == GamePhase.PREPARATION) break;
                    player.Act();
                }
                GameManager.onGameFinished -= onFinished;
                if (mode is null || mode.exists) { report.GaveUp = true; break; }
                // The golem's last life step ends the level without counting itself broken.
                if (won == true && steps > 0) broken = steps;
                report.Levels.Add(new Result(played, won == true, cleared, host.frames - start, s_GameSeconds - gameStart, Checksum(played, won == true, cleared, host.frames - start),
                    DungeonName: dungeon, Hero: heroPlayed, LowestLife: s_LowestLife, StepsBroken: broken, StepCount: steps));
                if (won == true && dungeon.Length == 0) wins++;
                if (_Campaign) NoteOpenings(report, opened, report.Levels.Count, wins, s_GameSeconds / 60);
            }
            report.RevivesWatched = player.m_RevivesWatched;
            report.RevivesRebuilt = player.m_RevivesRebuilt;
            report.XPLevel = SaveManager.GetXPLevel() + 1;
            report.HeroLevel = (AllyManager.InstanceIfAny?.GetSelectedAlly()?.GetLevel() ?? 0) + 1;
            watch.Stop();
            timeline?.End();
            report.Timeline = timeline;
            report.Elapsed = watch.Elapsed;
            report.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Runtime.allocationTrace = null;
            report.Trace = trace;
            report.Collections = GC.CollectionCount(0) - gcs;
            report.Frames = host.frames;
            report.GameSeconds = s_GameSeconds;
            report.MemoryAfter = GC.GetTotalMemory(true);
            host.Shutdown();
        }
        finally
        {
            DungeonManager.s_Clock = ShopManager.s_Clock = BattlePassManager.s_Clock = AdManager.s_Clock = null;
            Wendhold.Publisher.SimulatedMediationSdk.overlays = overlays;
            GameManager.onSceneReload -= setNext;
            Runtime.beforeUpdate -= CountGameTime;
            s_GameSeconds = 0;
            Log.ConsoleEnabled = console;
            Log.RemoveSink(count);
        }
        return report;
    }

    /// <summary>With WENDHOLD_TRACE set: what the player has grown to as a level starts (hero and experience levels, card and gear levels, currencies).</summary>
    static void TraceProgress(int _Level, int _Chapter)
    {
        var hero = AllyManager.InstanceIfAny?.GetSelectedAlly();
        var db = ContentDatabase.Current!;
        int cards = 0, gear = 0;
        foreach (var c in db.GetAll<CardData>()) cards += c.GetLevel();
        foreach (GearSlotType t in Enum.GetValues<GearSlotType>()) gear += GearManager.InstanceIfAny?.GetSlotLevel(t) ?? 0;
        Console.Error.WriteLine($"progress: level {_Level} chapter {_Chapter + 1} {hero?.m_Key} hero level {hero?.GetLevel() + 1} experience level {SaveManager.GetXPLevel() + 1} card levels {cards} gear levels {gear} gems {CurrencyManager.InstanceIfAny?.GetCurrency(GameCurrencyType.Soft)} tokens {CurrencyManager.InstanceIfAny?.GetCurrency(GameCurrencyType.HeroToken)} hero shards {hero?.GetShardCount()}");
    }

    /// <summary>No level played and no experience earned yet.</summary>
    static bool IsNewSave()
        => SaveManager.GetChapter() == 0 && SaveManager.GetXPLevel() == 0 && SaveManager.GetXPCount() == 0
           && !SaveManager.IsTutoStepDone(TutoManager.c_IntroSaveKey);

    /// <summary>The chapters, the menu's tabs, the heroes and the dungeons that have opened since the last look, with the levels played and won until then.</summary>
    static void NoteOpenings(Report _Report, HashSet<string> _Opened, int _Levels, int _Wins, double _Minutes)
    {
        void Note(string _Name, bool _Open)
        {
            if (_Open && _Opened.Add(_Name)) _Report.Openings.Add(new Opening(_Name, _Levels, _Wins, _Minutes));
        }
        for (int c = 1; c <= SaveManager.GetChapter() && c < MainChapterCount(); c++) Note("chapter " + (c + 1), true);
        foreach (var feature in Enum.GetValues<XPFeatureType>()) Note(feature + " tab", SaveManager.IsFeatureUnlocked(feature.ToString()));
        if (AllyManager.InstanceIfAny is { } allies)
            foreach (var hero in allies.GetAllies()) Note(hero.m_Key + " hero", hero.IsUnlocked());
        if (DungeonManager.InstanceIfAny is { } dungeons)
            foreach (var dungeon in dungeons.m_Dungeons) Note(dungeon.m_DisplayName, dungeon.IsUnlocked());
    }

    /// <summary>The name of the dungeon a mode plays, "" for a chapter (the gear dungeon's mode is a chapter mode of its own kind).</summary>
    static string DungeonName(GameMode _Mode) => _Mode is GameMode_RockGolem or GameMode_AllCoinsAtStart
        ? ChapterPlayer.DungeonOf(_Mode)?.m_DisplayName ?? "dungeon"
        : "";

    static int MainChapterCount() => Math.Max(1, ContentDatabase.Current?.GetCampaign()?.m_MainLevels.Count ?? 1);

    /// <summary>
    /// A checksum of what a level left behind: its outcome, the waves cleared, the frames it took (which any change
    /// in the fight moves) and what the save holds of the player's progress (the newest chapter, the currencies, the experience, the pass tokens and the heroes' and cards' shards).
    /// The same seed gives the same checksum.
    /// </summary>
    public static long Checksum(int _Chapter, bool _Won, int _Cleared, int _Frames)
    {
        unchecked
        {
            long h = 1469598103934665603L;
            void Mix(long _V) { h ^= _V; h *= 1099511628211L; }
            Mix(_Chapter);
            Mix(_Won ? 1 : 0);
            Mix(_Cleared);
            Mix(_Frames);
            Mix(SaveManager.GetChapter());
            foreach (GameCurrencyType type in Enum.GetValues<GameCurrencyType>())
                if (type != GameCurrencyType.InLevel) Mix(CurrencyManager.InstanceIfAny?.GetCurrency(type) ?? 0);
            Mix(SaveManager.GetXPCount());
            Mix(SaveManager.GetBattlePassTokenCount(BattlePassManager.c_MonthlyKey));
            var db = ContentDatabase.Current;
            if (db is not null)
            {
                foreach (var hero in db.GetHeroes()) Mix(hero.GetShardCount());
                foreach (var card in db.GetAll<CardData>()) Mix(card.GetShardCount() * 31 + card.GetLevel());
            }
            return h;
        }
    }

    /// <summary>
    /// One level's line: "chapter N" (with the hero when the campaign switched heroes) or "dungeon NAME", the outcome,
    /// the waves cleared or the golem's life steps broken, the keep's lowest life, the frames, the game time and the
    /// checksum. <see cref="ChapterSeeds"/> reads these lines back.
    /// </summary>
    public static string LevelLine(Result _Level, bool _WithHero)
    {
        var inv = CultureInfo.InvariantCulture;
        string name = _Level.Dungeon ? "dungeon " + _Level.DungeonName : "chapter " + (_Level.Chapter + 1).ToString(inv);
        if (_WithHero && _Level.Hero.Length > 0) name += " with " + _Level.Hero;
        return string.Format(inv, "{0}: {1}, {2} frames, {3:0.0} s of game time, checksum {4:X16}",
            name, ChapterFigures.Outcome(_Level), _Level.Frames, _Level.GameSeconds, _Level.Checksum);
    }

    static void Print(Report _Report, TextWriter _Out)
    {
        var inv = CultureInfo.InvariantCulture;
        bool heroes = _Report.Campaign && _Report.Levels.Select(l => l.Hero).Distinct().Count() > 1;
        foreach (var r in _Report.Levels) _Out.WriteLine(LevelLine(r, heroes));
        if (_Report.GaveUp) _Out.WriteLine("a level did not end within an hour of game time; the run stopped there");
        double ratio = _Report.Elapsed.TotalSeconds > 0 ? _Report.GameSeconds / _Report.Elapsed.TotalSeconds : 0;
        _Out.WriteLine(string.Format(inv, "{0} levels, {1} frames, {2:0.0} s of game time in {3:0.00} s: {4:0}x real time, {5:0.000} ms per frame",
            _Report.Levels.Count, _Report.Frames, _Report.GameSeconds, _Report.Elapsed.TotalSeconds, ratio,
            _Report.Frames > 0 ? _Report.Elapsed.TotalMilliseconds / _Report.Frames : 0));
        _Out.WriteLine(string.Format(inv, "{0:0.#} bytes allocated per frame ({1} in all, {2} collections)",
            _Report.Frames > 0 ? (double)_Report.AllocatedBytes / _Report.Frames : 0, _Report.AllocatedBytes, _Report.Collections));
        _Out.WriteLine(string.Format(inv, "errors logged: {0}, exceptions: {1}", _Report.ErrorLines, _Report.ExceptionLines));
        if (_Report.Trace is not null) Bench.PrintTrace(_Report.Trace, _Out);
        _Report.Timeline?.Print(_Out, _Report.Trace);
        _Out.WriteLine(string.Format(inv, "revives: {0} watched, {1} rebuilt the keep at full life", _Report.RevivesWatched, _Report.RevivesRebuilt));
        ChapterFigures.Of(_Report.Levels).Print(_Out);
        if (heroes)
            foreach (var group in _Report.Levels.Where(l => !l.Dungeon).GroupBy(l => (l.Chapter, l.Hero)).OrderBy(g => g.Key.Chapter))
                _Out.WriteLine(string.Format(inv, "chapter {0} with {1}: {2} won, {3} lost", group.Key.Chapter + 1, group.Key.Hero, group.Count(l => l.Won), group.Count(l => !l.Won)));
        if (_Report.Campaign)
        {
            foreach (var o in _Report.Openings)
                _Out.WriteLine(string.Format(inv, "opened: {0} after {1} levels ({2} won), {3:0.0} minutes of game time", o.Feature, o.Levels, o.Wins, o.Minutes));
            _Out.WriteLine(string.Format(inv, "at the end: experience level {0}, hero level {1}", _Report.XPLevel, _Report.HeroLevel));
        }
        _Out.WriteLine(string.Format(inv, "managed memory: {0:0.0} MB at the start, {1:0.0} MB at the end",
            _Report.MemoryBefore / 1048576.0, _Report.MemoryAfter / 1048576.0));
    }
}
