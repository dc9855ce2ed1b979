using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The boosters levels hand out: hero, card and gear boosters. A level-up grants them in the same write as the level
/// itself, and the save keeps what each gave ("XP_Boosters") until its reveal is over; the reveals open in turn once
/// the level popups are closed. A start-up reveals what an interrupted run had granted and not yet shown, without
/// granting it again.
/// </summary>
public partial class XPManager
{
    /// <summary>A level booster waiting for its reveal: granted with its level-up, or (reached some other way) granted when it opens.</summary>
    public sealed class PendingBooster
    {
        public XPBufferType m_Buffer;
        /// <summary>Its reveal offers the doubling video; false for the second pass of a doubled booster.</summary>
        public bool m_AllowDouble = true;
        /// <summary>What it gives is the player's, written with the step that granted it.</summary>
        public bool m_Granted;
        /// <summary>The cards of what it gave, shown by its reveal.</summary>
        public readonly List<RewardCard> m_Cards = new();
    }

    OnRewardEnded? m_OnBoosterGiven;
    /// <summary>The booster whose reveal is on screen; it stays in the save until the reveal ends.</summary>
    PendingBooster? m_ShownBooster;

    OnRewardEnded BoosterGiven => m_OnBoosterGiven ??= OnBoosterGiven;

    /// <summary>Whether the booster is one a level hands out (dungeon keys are given at once, not queued).</summary>
    static bool IsBooster(XPBufferType _Buffer) => _Buffer is XPBufferType.HERO_BOOSTER or XPBufferType.GEAR_BOOSTER or XPBufferType.CARD_BOOSTER;

    static BoosterType TypeOf(XPBufferType _Buffer) => _Buffer switch
    {
        XPBufferType.GEAR_BOOSTER => BoosterType.GEAR,
        XPBufferType.CARD_BOOSTER => BoosterType.CARD,
        _ => BoosterType.DEFAULT,
    };

    static BoosterSizeType SizeOf(XPBufferType _Buffer) => _Buffer == XPBufferType.CARD_BOOSTER ? BoosterSizeType.ULTIMATE : BoosterSizeType.TINY;

    static XPBufferType BufferOf(BoosterType _Type) => _Type switch
    {
        BoosterType.GEAR => XPBufferType.GEAR_BOOSTER,
        BoosterType.CARD => XPBufferType.CARD_BOOSTER,
        _ => XPBufferType.HERO_BOOSTER,
    };

    /// <summary>
    /// Opens the next level booster waiting, unless one is on screen. One that was queued without its grant is granted
    /// first, in one write with the saved list.
    /// </summary>
    public void MoveToNextPendingUnlock()
    {
        if (m_ShownBooster is not null || m_PendingUnlocks.Count == 0) return;
        var booster = m_PendingUnlocks.Dequeue();
        m_ShownBooster = booster;
        if (!booster.m_Granted)
        {
            using (PlayerPrefSystem.GroupFlushes())
            {
                Grant(booster);
                SaveBoosters();
            }
        }
        Show(booster, BoosterGiven);
    }

    /// <summary>
    /// The reveal of a booster ended. Doubled (and the doubling was offered): the same kind of booster once more, granted
    /// and put in the save in place of the first in one write, then shown without a second offer. Otherwise the booster
    /// leaves the save and the next one opens.
    /// </summary>
    public void OnBoosterGiven(bool _DoubleReward)
    {
        // A booster given on its own (not from the queue) doubles as one of its kind.
        var shown = m_ShownBooster ?? new PendingBooster { m_Buffer = BufferOf(m_BoosterType), m_Granted = true };
        m_ShownBooster = null;
        if (_DoubleReward && shown.m_AllowDouble)
        {
            var second = new PendingBooster { m_Buffer = shown.m_Buffer, m_AllowDouble = false };
            m_ShownBooster = second;
            using (PlayerPrefSystem.GroupFlushes())
            {
                Grant(second);
                SaveBoosters();
            }
            Show(second, BoosterGiven);
            return;
        }
        SaveBoosters();
        MoveToNextPendingUnlock();
    }

    /// <summary>Grants every queued booster not yet granted, and writes the list of those waiting for their reveal (the caller's step flushes it).</summary>
    void GrantPendingBoosters()
    {
        foreach (var booster in m_PendingUnlocks)
            if (!booster.m_Granted) Grant(booster);
        SaveBoosters();
    }

    /// <summary>The chapter the level boosters are sized by: the one before the newest.</summary>
    static int BoosterChapter() => Math.Max(SaveManager.GetChapter() - 1, 0);

    /// <summary>
    /// What a booster gives, granted as one write, its reward cards kept in the booster for its reveal:
    /// - hero booster: the chapter's hero shards over a few owned heroes, and the chapter's soft currency;
    /// - card booster: shards that grow with the card dungeon's level; spread over one card or none, soft currency is added;
    /// - gear booster: two or three pieces and designs that grow with the gear dungeon's level.
    /// </summary>
    static void Grant(PendingBooster _Booster)
    {
        var rewards = RewardManager.Instance;
        _Booster.m_Cards.Clear();
        using (PlayerPrefSystem.GroupFlushes())
        using (rewards is null ? default : rewards.Capture(_Booster.m_Cards))
        {
            int chapter = BoosterChapter();
            switch (_Booster.m_Buffer)
            {
                case XPBufferType.HERO_BOOSTER:
                    var (units, shards) = GameSystem.GetDefaultBoosterFromChapter(chapter);
                    AllyManager.Instance.EarnShards(units, shards, 1);
                    GiveSoft(rewards, chapter);
                    break;
                case XPBufferType.CARD_BOOSTER:
                    int cards = CardManager.Instance.EarnBoosterShards();
                    if (cards <= 1) GiveSoft(rewards, chapter);
                    break;
                case XPBufferType.GEAR_BOOSTER:
                    GearManager.Instance.EarnBoosterGears(false);
                    break;
            }
            PlayerPrefSystem.ForceSave();
        }
        _Booster.m_Granted = true;
    }

    static void GiveSoft(RewardManager? _Rewards, int _Chapter)
    {
        if (_Rewards is not null) _Rewards.GiveChapterSCReward(_Chapter);
        else CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Soft, GameSystem.GetSCRewardFromChapter(_Chapter));
    }

    /// <summary>The reveal of a booster already granted: its chest, then the cards of what it gave.</summary>
    void Show(PendingBooster _Booster, OnRewardEnded? _OnEnded)
    {
        m_BoosterType = TypeOf(_Booster.m_Buffer);
        var rewards = RewardManager.Instance;
        if (rewards is null) return;
        rewards.Clear();
        rewards.CreateBooster(m_BoosterType, SizeOf(_Booster.m_Buffer));
        rewards.RegisterCards(_Booster.m_Cards);
        rewards.Play(_Booster.m_AllowDouble, _OnEnded);
    }

    /// <summary>A hero booster granted (one write) and played on the reward screen.</summary>
    public void GiveHeroBooster(bool _AllowDoubleReward, OnRewardEnded? _OnEnded) => Give(XPBufferType.HERO_BOOSTER, _AllowDoubleReward, _OnEnded);

    /// <summary>An ultimate card booster granted (one write) and played on the reward screen.</summary>
    public void GiveCardBooster(bool _AllowDoubleReward, OnRewardEnded? _OnEnded) => Give(XPBufferType.CARD_BOOSTER, _AllowDoubleReward, _OnEnded);

    /// <summary>A tiny gear booster granted (one write) and played on the reward screen.</summary>
    public void GiveGearBooster(bool _AllowDoubleReward, OnRewardEnded? _OnEnded) => Give(XPBufferType.GEAR_BOOSTER, _AllowDoubleReward, _OnEnded);

    void Give(XPBufferType _Buffer, bool _AllowDoubleReward, OnRewardEnded? _OnEnded)
    {
        var booster = new PendingBooster { m_Buffer = _Buffer, m_AllowDouble = _AllowDoubleReward };
        Grant(booster);
        Show(booster, _OnEnded);
    }

    // ---- the saved list --------------------------------------------------------------------------------

    /// <summary>
    /// Puts the boosters granted and not yet revealed (the one on screen first, then the queue) into the save, with a
    /// flush: inside the step that granted them, the step's own write takes them to disk.
    /// </summary>
    void SaveBoosters()
    {
        bool any = m_ShownBooster is { m_Granted: true };
        foreach (var booster in m_PendingUnlocks) any |= booster.m_Granted;
        string text = "";
        if (any)
        {
            var buffer = new ArrayBufferWriter<byte>();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartArray();
                if (m_ShownBooster is { m_Granted: true } shown) Write(json, shown);
                foreach (var booster in m_PendingUnlocks)
                    if (booster.m_Granted) Write(json, booster);
                json.WriteEndArray();
            }
            text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        SaveManager.SetXPBoosters(text);
        PlayerPrefSystem.ForceSave();
    }

    static void Write(Utf8JsonWriter _Json, PendingBooster _Booster)
    {
        _Json.WriteStartObject();
        _Json.WriteString("Booster", _Booster.m_Buffer.ToString());
        _Json.WriteBoolean("Double", _Booster.m_AllowDouble);
        _Json.WriteStartArray("Cards");
        foreach (var card in _Booster.m_Cards) card.WriteTo(_Json);
        _Json.WriteEndArray();
        _Json.WriteEndObject();
    }

    /// <summary>
    /// The boosters the save holds as granted and not revealed (a run ended during their popups or their reveal), queued
    /// for their reveal, not granted again. One that does not read is left out with a log line (what it gave is kept);
    /// a list that does not read at all is dropped with one.
    /// </summary>
    void LoadSavedBoosters()
    {
        string text = SaveManager.GetXPBoosters();
        if (text.Length == 0) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("it is not a list");
            var content = ContentDatabase.Current;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                if (TryRead(entry, content, out var booster, out string problem)) m_PendingUnlocks.Enqueue(booster);
                else Log.Warning("A level booster kept for its reveal is not shown: " + problem + " (what it gave is kept)");
            }
        }
        catch (JsonException ex)
        {
            Log.Warning("The level boosters kept for their reveal (XP_Boosters) do not read and are not shown (what they gave is kept): " + ex.Message);
            SaveManager.SetXPBoosters("");
            PlayerPrefSystem.ForceSave();
        }
    }

    static bool TryRead(JsonElement _Json, ContentDatabase? _Content, out PendingBooster _Booster, out string _Problem)
    {
        _Booster = new PendingBooster { m_Granted = true };
        _Problem = "";
        if (_Json.ValueKind != JsonValueKind.Object
            || !_Json.TryGetProperty("Booster", out var kind) || kind.ValueKind != JsonValueKind.String
            || !Enum.TryParse(kind.GetString(), false, out XPBufferType buffer) || int.TryParse(kind.GetString(), out _) || !IsBooster(buffer))
        {
            _Problem = "it names no booster";
            return false;
        }
        _Booster.m_Buffer = buffer;
        _Booster.m_AllowDouble = !_Json.TryGetProperty("Double", out var allow) || allow.ValueKind != JsonValueKind.False;
        if (_Json.TryGetProperty("Cards", out var cards) && cards.ValueKind == JsonValueKind.Array)
            foreach (var c in cards.EnumerateArray())
            {
                if (RewardCard.TryRead(c, _Content, out var card, out string why)) _Booster.m_Cards.Add(card);
                else Log.Warning("A card of a level booster kept for its reveal is not shown: " + why);
            }
        return true;
    }

    /// <summary>
    /// Boosters kept from an interrupted run, with no level-up at this start to open them after its popups: once the
    /// start-up has queued its own popups, they open after those, or at once when there are none. A start that goes
    /// straight into a level leaves them for the next menu.
    /// </summary>
    IEnumerator RevealSavedBoosters()
    {
        yield return null;
        if ((FSMManager.InstanceIfAny?.CurrentPhase ?? GamePhase.PREPARATION) != GamePhase.PREPARATION) yield break;
        var popups = PopupManager.InstanceIfAny;
        if (popups is not null && (popups.IsDisplayingPopup() || popups.m_PendingPopups is { Count: > 0 })) ListenToPopups();
        else MoveToNextPendingUnlock();
    }
}
