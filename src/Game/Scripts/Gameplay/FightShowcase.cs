using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The scene "fight" (`--chapter N --hero KEY`): the real game playing chapter N with that hero, brought straight
/// into its fights so the hero can be watched at work. The hero's own blocks are placed on the track (a hero without
/// blocks of its own gets its deck's), its base effect is on, its spell is allowed and cast whenever its gauge is
/// full, every card pick takes the first card, and each placement goes on to the next wave by itself.
/// The hero is chosen for this run only: the saved selection, owned heroes and unlocked features are left as they
/// are, the tutorial is saved as done (a level played to its end still counts in the save, as any played level does).
/// </summary>
public static class FightShowcase
{
    public const string c_Scene = "fight";

    /// <summary>Registers the scene for chapter index <paramref name="_ChapterIndex"/> (from 0) and the hero of that key.</summary>
    public static void Register(int _ChapterIndex, string _HeroKey) => Scenes.Register(c_Scene, () =>
    {
        // Straight into the fights: on a new save the tutorial would hold the first level at its first placement.
        TutoManager.SaveAllDone();
        GameBoot.BuildScene();
        var director = new GameObject("Fight showcase").AddComponent<FightDirector>();
        director.m_ChapterIndex = _ChapterIndex;
        director.m_HeroKey = _HeroKey;
    });

    /// <summary>
    /// The hero keys of the content pack, read from its hero files without loading the pack (for the command line,
    /// before anything else is opened); empty when the files cannot be read.
    /// </summary>
    public static List<string> HeroKeys(string? _Root = null)
    {
        var keys = new List<string>();
        try
        {
            var folder = Path.Combine(_Root ?? Resources.root, "heroes");
            foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                using var doc = JsonDocument.Parse(SafeFile.ReadAllText(file, SafeFile.ContentMaxBytes));
                foreach (var record in doc.RootElement.EnumerateObject()) keys.Add(record.Name);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            keys.Clear();
        }
        return keys;
    }
}

/// <summary>Plays the fight scene: PLAY from the menu, the hero's blocks, its base effect, its spell, and on to every next wave.</summary>
public sealed class FightDirector : Behaviour
{
    public int m_ChapterIndex;
    public string m_HeroKey = "";
    /// <summary>Seconds of real time a placement or a card pick is left on screen before the director goes on.</summary>
    public float m_PlacementWait = 1f;
    public float m_CardWait = 0.6f;

    enum Step { Menu, FirstPlacement, Playing }

    Step m_Step;
    float m_Since;
    GamePhase? m_LastPhase;
    bool m_WasPicking;

    protected override void OnUpdate()
    {
        var gm = GameManager.InstanceIfAny;
        var fsm = FSMManager.InstanceIfAny;
        var allies = AllyManager.InstanceIfAny;
        if (gm is null || fsm is null || allies is null) return;
        if (fsm.CurrentPhase != m_LastPhase)
        {
            m_LastPhase = fsm.CurrentPhase;
            m_Since = Time.unscaledTime;
        }
        switch (m_Step)
        {
            case Step.Menu:
                if (fsm.CurrentPhase != GamePhase.PREPARATION) return;
                if (allies.GetAlly(m_HeroKey) is not { } hero)
                {
                    Log.Error("Fight showcase: no hero has the key '" + m_HeroKey + "'");
                    enabled = false;
                    return;
                }
                allies.m_SelectedAlly = hero;
                gm.m_ChapterIndex = m_ChapterIndex;
                gm.OnPlayButton();
                m_Step = Step.FirstPlacement;
                return;
            case Step.FirstPlacement:
                if (fsm.CurrentPhase != GamePhase.PLACEMENT || Time.unscaledTime - m_Since < 0.2f) return;
                PlaceHeroBlocks();
                var mode = gm.GetGameMode();
                if (mode is not null && mode.HasMainBase()) mode.GetMainBase()?.EnableBaseEffect();
                if (!allies.m_SpellAvailable) allies.EnableSpell();
                m_Step = Step.Playing;
                gm.OnFightButton();
                return;
        }
        PickCard();
        switch (fsm.CurrentPhase)
        {
            case GamePhase.FIGHT:
                if (allies.m_SpellAvailable && allies.m_IsSpellReady && allies.GetSelectedAlly()?.m_Spell is { } spell)
                    allies.OnSpellButton(spell);
                break;
            case GamePhase.PLACEMENT:
                if (Time.unscaledTime - m_Since >= m_PlacementWait && !(CardManager.InstanceIfAny?.IsPlayingChoice() ?? false)) gm.OnFightButton();
                break;
        }
    }

    /// <summary>Every card pick takes its first card, once it has been on screen a moment.</summary>
    void PickCard()
    {
        var cards = CardManager.InstanceIfAny;
        bool picking = cards is not null && cards.IsPlayingChoice();
        if (picking && !m_WasPicking) m_Since = Time.unscaledTime;
        m_WasPicking = picking;
        if (!picking || Time.unscaledTime - m_Since < m_CardWait) return;
        if (CardChoiceView.InstanceIfAny is { } view && view.GetCardUIs().Count > 0 && view.GetCardUIs()[0].GetCardData() is { } card)
            cards!.SelectCardFromUI(card);
    }

    /// <summary>
    /// The hero's own blocks (its deck's blocks that no other hero has; the whole deck for a hero without any), one
    /// of each, spread round the track's free slots.
    /// </summary>
    void PlaceHeroBlocks()
    {
        var choices = ChoiceManager.Instance;
        var allies = AllyManager.Instance;
        var level = GameManager.Instance.GetGameMode()?.GetLevel();
        var hero = allies?.GetSelectedAlly();
        if (choices is null || allies is null || level is null || hero is null) return;
        var own = new List<BlockData>();
        var heroes = allies.m_Allies;
        foreach (var kind in hero.m_Blocks)
        {
            if (kind is null) continue;
            bool shared = false;
            for (int i = 0; i < heroes.Count && !shared; i++) shared = heroes[i] != hero && heroes[i].m_Blocks.Contains(kind);
            if (!shared) own.Add(kind);
        }
        if (own.Count == 0) own.AddRange(hero.m_Blocks);
        var free = level.GetSlots().FindAll(s => !s.IsBusy());
        if (free.Count == 0) return;
        int n = Math.Min(own.Count, free.Count);
        for (int i = 0; i < n; i++)
        {
            var slot = free[i * free.Count / n];
            choices.CreateBlock(own[i], false)?.AttachToSlot(slot, true);
        }
        allies.RefreshBlockUpgrades();
    }
}
