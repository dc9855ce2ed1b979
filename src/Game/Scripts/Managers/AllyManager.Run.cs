using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>The run's spell gauge and the selected perks that apply when a run starts.</summary>
public partial class AllyManager
{
    public const string c_SpellUsedEvent = "spell_used";
    public const string c_PerkSelectedEvent = "perk_selected";

    /// <summary>The last perk selected in each category since the scene was loaded.</summary>
    public sealed class SelectedPerk
    {
        public PerkCategoryType m_Category;
        public string m_PerkKey = "";
    }

    public List<SelectedPerk>? m_SelectedPerks;
    /// <summary>Spells can be cast in this run.</summary>
    public bool m_SpellAvailable;
    /// <summary>A wave runs, so the gauge reloads.</summary>
    public bool m_CanSpellLoad;
    public bool m_IsSpellReady;
    /// <summary>Seconds loaded since the last cast.</summary>
    public float m_SpellTime;

    protected override void OnUpdate()
    {
        if (m_SpellAvailable && m_CanSpellLoad) SpellLoop();
    }

    /// <summary>
    /// A run starts: spells are available in the hero trial, and elsewhere once the spells feature is unlocked
    /// in a mode that allows them; the gauge then starts full, so the spell can be cast in the first wave.
    /// </summary>
    public void OnGameStarted()
    {
        var mode = GameManager.Instance.GetGameMode();
        string key = mode?.GetKey() ?? "";
        m_SpellAvailable = key == "GameMode_Try"
            || (SaveManager.IsFeatureUnlocked(XPFeatureType.Spells.ToString()) && mode is not null && mode.AreSpellsAvailable());
        if (m_SpellAvailable) EnableSpell();
        if (m_SelectedPerks is not null)
        {
            int chapter = GameManager.Instance.GetChapterIndex();
            for (int i = 0; i < m_SelectedPerks.Count; i++)
                Vantabel.Event(c_PerkSelectedEvent, chapter, Params.New()
                    .Set("hero_name", m_SelectedAlly?.m_Key ?? "")
                    .Set("perk_name", m_SelectedPerks[i].m_PerkKey));
        }
    }

    /// <summary>
    /// Spells can be cast in this run (a hero without a spell has none to cast): the spell button shows the hero's
    /// spell and the gauge starts full. The run's start calls it where spells are allowed; the fight scene calls it
    /// whatever the save says.
    /// </summary>
    public void EnableSpell()
    {
        m_SpellAvailable = m_SelectedAlly?.m_Spell is not null;
        if (!m_SpellAvailable) return;
        var view = SpellView.Instance;
        view?.Init(m_SelectedAlly!.m_Spell!);
        m_IsSpellReady = true;
        view?.SetFill(1f);
        view?.SetButtonInteractable(true);
    }

    public void OnWaveStarted()
    {
        if (m_SpellAvailable)
        {
            m_CanSpellLoad = true;
            SpellView.Instance.Show();
        }
        if (m_Blocks is not null)
            for (int i = 0; i < m_Blocks.Count; i++) m_Blocks[i].EnableUpgrade(false);
    }

    public void OnWaveFinished()
    {
        if (m_SpellAvailable)
        {
            m_CanSpellLoad = false;
            SpellView.Instance.Hide();
        }
        RefreshBlockUpgrades();
    }

    /// <summary>Seconds the gauge needs: the spell's load duration, stretched by the hero's "SpellCooldownFactor".</summary>
    public float GetSpellLoadDuration()
    {
        var spell = m_SelectedAlly?.m_Spell;
        if (spell is null) return 0f;
        float d = spell.m_LoadDuration;
        if (m_Ally is not null && m_Ally.HasStat(Constants.c_StatSpellCooldownFactor)) d *= 1f + m_Ally.GetStat(Constants.c_StatSpellCooldownFactor);
        return d;
    }

    /// <summary>The gauge fills on game time while a wave runs; full, the spell button lights up.</summary>
    public void SpellLoop()
    {
        if (m_IsSpellReady) return;
        float d = GetSpellLoadDuration();
        m_SpellTime += Time.deltaTime;
        var view = SpellView.Instance;
        if (m_SpellTime >= d)
        {
            m_IsSpellReady = true;
            view?.SetFill(1f);
            view?.SetButtonInteractable(true);
        }
        else view?.SetFill(d > 0f ? m_SpellTime / d : 1f);
    }

    /// <summary>Adds a share of the spell's own load duration to the gauge.</summary>
    public void AddSpellPercent(float _SpellPercent)
    {
        if (m_IsSpellReady || m_SelectedAlly?.m_Spell is not { } spell) return;
        m_SpellTime += _SpellPercent * spell.m_LoadDuration;
    }

    /// <summary>The spell button: the hero casts, the gauge empties.</summary>
    public void OnSpellButton(SpellData _SpellData)
    {
        if (!m_SpellAvailable || !m_IsSpellReady) return;
        m_Ally?.PlaySpell(_SpellData);
        ResetSpell();
        Vantabel.Event(c_SpellUsedEvent, GameManager.Instance.GetChapterIndex() + 1,
            m_SpellParams.Clear().Set("hero_name", m_SelectedAlly?.m_Key ?? ""));
    }

    // The cast's event parameters, set again for each cast (the event copies them as it is sent).
    readonly Params m_SpellParams = Params.New();

    public void ResetSpell()
    {
        m_SpellTime = 0f;
        m_IsSpellReady = false;
        var view = SpellView.Instance;
        view?.SetFill(0f);
        view?.SetButtonInteractable(false);
    }

    /// <summary>The perk of a hero's category that its saved selection names, or none.</summary>
    public AllyPerkData? GetSelectedPerk(AllyData _AllyData, PerkCategoryType _CategoryType)
    {
        string? key = SaveManager.GetSelectedAllyPerk(_AllyData.m_Key, _CategoryType.ToString());
        if (string.IsNullOrEmpty(key)) return null;
        var list = GetPerks(_AllyData, _CategoryType);
        for (int i = 0; i < list.Count; i++) if (list[i].m_Key == key) return list[i];
        return null;
    }

    /// <summary>
    /// The selected perks become part of the run: the talent, the starting block on the board, the starting card,
    /// every hero's upgrade-all perk, and the base effect. A missing selection skips its step.
    /// </summary>
    public void ApplyPerksOnAlly()
    {
        var hero = m_SelectedAlly;
        if (hero is null) return;
        var talent = GetSelectedPerk(hero, PerkCategoryType.Talent);
        if (talent is AllyPerkTalentData t) t.Apply();
        else if (talent is not null) Log.Error("Null talent");

        if (GetSelectedPerk(hero, PerkCategoryType.StartingTile) is AllyPerkStartingTileData tile)
        {
            var choices = ChoiceManager.Instance;
            var block = choices?.GetBlockData(tile.m_TileKey);
            if (block is not null) choices!.AddBlockOnBoard(block);
            else Log.Error("Null starting tile");
        }

        if (GetSelectedPerk(hero, PerkCategoryType.StartingCard) is AllyPerkStartingCardData startCard)
        {
            var cards = CardManager.Instance;
            var card = cards?.GetCardData(startCard.m_CardKey);
            if (card is not null) cards!.SelectCard(card);
            else Log.Error("Null starting card");
        }

        for (int i = 0; i < m_Allies.Count; i++)
        {
            var other = m_Allies[i];
            if (string.IsNullOrEmpty(SaveManager.GetSelectedAllyPerk(other.m_Key, PerkCategoryType.UpgradeAllHeroes.ToString()))) continue;
            if (GetSelectedPerk(other, PerkCategoryType.UpgradeAllHeroes) is AllyPerkUpgradeAllData all) all.Apply();
            else Log.Error("Null upgrade all");
        }

        var baseEffect = GetSelectedPerk(hero, PerkCategoryType.BaseEffect);
        if (baseEffect is AllyPerkBaseEffectData effect) effect.Apply();
        else if (baseEffect is not null) Log.Error("Null base effect");
    }

}
