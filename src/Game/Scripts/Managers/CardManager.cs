using System.Collections;
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The cards twice over. Between runs, the collection: every card has a level and a shard count, boosters spread
/// card shards over it. During a run, the card choice: each in-level level-up pauses the game and offers cards
/// drawn by rarity; the player takes one (or, with videos, rerolls the offer or takes all of it), and the card's
/// effect applies at once.
/// </summary>
public sealed partial class CardManager : SingletonMB<CardManager>, IGameStarted
{
    public delegate void OnChoiceStateChanged();

    /// <summary>One rarity: its name, its weight in the choice, its colour and the experience an upgrade earns.</summary>
    public sealed class Rarity
    {
        public string m_DisplayName = "";
        public float m_Proba;
        public Color m_Color = Color.White;
        public int m_XPRewardBase;
        public int m_XPRewardOffset;
        /// <summary>The rarity's pool, rebuilt at every roll.</summary>
        public List<CardData> m_Cards = new();

        public int GetXPReward(int _LevelIndex) => m_XPRewardBase + _LevelIndex * m_XPRewardOffset;
    }

    /// <summary>The card offered alone when no card can be offered; a shared card with no pick limit.</summary>
    public const string c_DefaultCardKey = "Card_Coins";
    /// <summary>Seconds of unscaled time between a level-up and the interstitial request, and between a pick and the end of the choice.</summary>
    public const float c_ChoiceWait = 0.4f;
    public const string c_SkillChosenEvent = "skill_chosen";

    public event OnChoiceStateChanged? onChoiceStarted;
    public event OnChoiceStateChanged? onChoiceEnded;

    public CardData? m_DefaultCard;
    public string m_CommonCardTitle = "Shared";
    public List<CardData> m_CommonCards = new();
    /// <summary>Indexed by <see cref="CardRarity"/>.</summary>
    public List<Rarity> m_Rarities = new()
    {
        new() { m_DisplayName = "Common", m_Proba = 60f, m_Color = new Color(0.45f, 0.62f, 0.78f), m_XPRewardBase = 5, m_XPRewardOffset = 1 },
        new() { m_DisplayName = "Rare", m_Proba = 28f, m_Color = new Color(0.25f, 0.6f, 0.95f), m_XPRewardBase = 8, m_XPRewardOffset = 2 },
        new() { m_DisplayName = "Epic", m_Proba = 10f, m_Color = new Color(0.66f, 0.36f, 0.92f), m_XPRewardBase = 12, m_XPRewardOffset = 3 },
        new() { m_DisplayName = "Legendary", m_Proba = 2f, m_Color = new Color(0.98f, 0.68f, 0.18f), m_XPRewardBase = 20, m_XPRewardOffset = 5 },
    };
    public string m_CardShardIcon = RunIcons.CardShard;
    public bool m_IsUIReady;
    public bool m_IsPlayingChoice;
    public Queue<int> m_PendingChoices = new();
    public Dictionary<string, int>? m_PickCounts;
    public List<CardData> m_ChoiceCards = new();
    public int m_TakeAllRVRemCount;
    public int m_TakeAllRVTotalCount;

    Sequence? m_EndSequence;

    protected override void OnCreated()
    {
        var content = ContentDatabase.Current;
        if (content is not null)
        {
            m_CommonCards = GetSharedCards(content);
            m_DefaultCard = content.Get<CardData>(c_DefaultCardKey);
        }
    }

    /// <summary>The shared set: every card that no hero lists among its own, in content order.</summary>
    public static List<CardData> GetSharedCards(ContentDatabase _Content)
    {
        var owned = new HashSet<CardData>();
        foreach (var hero in _Content.GetAll<AllyData>())
            for (int i = 0; i < hero.m_Cards.Count; i++) owned.Add(hero.m_Cards[i]);
        var list = new List<CardData>();
        foreach (var card in _Content.GetAll<CardData>()) if (!owned.Contains(card)) list.Add(card);
        return list;
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>Picks of that key in this run, 0 when never picked.</summary>
    public int GetPickCount(string _PickKey)
        => m_PickCounts is not null && m_PickCounts.TryGetValue(_PickKey, out int count) ? count : 0;

    public Rarity? GetRarity(CardRarity _Rarity)
    {
        int i = (int)_Rarity;
        return i >= 0 && i < m_Rarities.Count ? m_Rarities[i] : null;
    }

    /// <summary>The first shared card with that key, else the first in the heroes' sets in roster order.</summary>
    public CardData? GetCardData(string _CardKey)
    {
        for (int i = 0; i < m_CommonCards.Count; i++) if (m_CommonCards[i].m_Key == _CardKey) return m_CommonCards[i];
        var heroes = ContentDatabase.Current?.GetHeroes();
        if (heroes is null) return null;
        for (int h = 0; h < heroes.Count; h++)
        {
            var hero = heroes[h];
            if (hero.GetCard(_CardKey) is { } card) return card;
        }
        return null;
    }

    public bool IsPlayingChoice() => m_IsPlayingChoice;

    // ---- the collection ----------------------------------------------------------------------------

    /// <summary>The shards of an ultimate card booster, which grow with the card dungeon's level; returns how many cards received some.</summary>
    public int EarnBoosterShards()
    {
        int dungeonLevel = DungeonManager.Instance.GetDungeon(nameof(XPFeatureType.Cards))?.GetLevel() ?? 0;
        return EarnShards(Constants.c_CardBaseShardCount[^1] + dungeonLevel * RemoteConfigs.GetCardShardOffset());
    }

    /// <summary>
    /// Spreads card shards: the first goes to the first of the shuffled candidates, the next ones to random
    /// candidates until three cards have some, then only to those three. Returns how many cards received some.
    /// </summary>
    public int EarnShards(int _ShardCount)
    {
        var candidates = new List<CardData>();
        int room = 0;
        for (int i = 0; i < m_CommonCards.Count; i++)
            if (m_CommonCards[i].CanGiveShards(1, ref room)) candidates.Add(m_CommonCards[i]);
        var heroes = ContentDatabase.Current?.GetHeroes();
        if (heroes is not null)
            for (int h = 0; h < heroes.Count; h++)
            {
                var hero = heroes[h];
                if (!hero.IsUnlocked()) continue;
                for (int i = 0; i < hero.m_Cards.Count; i++)
                    if (hero.m_Cards[i].CanGiveShards(1, ref room) && !candidates.Contains(hero.m_Cards[i])) candidates.Add(hero.m_Cards[i]);
            }
        if (candidates.Count == 0 || _ShardCount <= 0) return 0;

        candidates.Shuffle();
        var rewarded = new List<CardData>();
        var counts = new List<int>();

        void Give(CardData _Card)
        {
            int index = rewarded.IndexOf(_Card);
            if (index < 0) { rewarded.Add(_Card); counts.Add(1); }
            else counts[index]++;
            _Card.SetShardCount(_Card.GetShardCount() + 1);
            int left = 0;
            if (!_Card.CanGiveShards(1, ref left)) candidates.Remove(_Card);
        }

        Give(candidates[0]);
        for (int shard = 1; shard < _ShardCount && candidates.Count > 0; shard++)
        {
            if (rewarded.Count < Constants.c_MaxCardRewardCount)
            {
                Give(candidates[Rand.Range(0, candidates.Count)]);
                continue;
            }
            var open = new List<CardData>(Constants.c_MaxCardRewardCount);
            for (int i = 0; i < rewarded.Count; i++)
            {
                int left = 0;
                if (rewarded[i].CanGiveShards(1, ref left)) open.Add(rewarded[i]);
            }
            if (open.Count == 0) continue; // the three are full: this shard is lost
            Give(open[Rand.Range(0, open.Count)]);
        }

        PlayerPrefSystem.ForceSave();
        RefreshCardUI();
        var rewards = RewardManager.Instance;
        for (int i = 0; i < rewarded.Count; i++) rewards?.RegisterCardShardReward(rewarded[i], counts[i]);
        return rewarded.Count;
    }

    // ---- the run's card choice -----------------------------------------------------------------------

    public void OnGameStarted()
    {
        m_TakeAllRVRemCount = m_TakeAllRVTotalCount = RemoteConfigs.GetTakeAllRVCountByRun();
        var hero = AllyManager.Instance.GetSelectedAlly();
        if (hero is not null) CardChoiceView.Instance?.SetArtwork(hero.m_CardChoiceArtwork);
        if (GameManager.IsInGameTutoDone()) CardChoiceView.Instance?.PrepareCards(Constants.c_CardChoiceCount);
        PreparePicks(hero);
    }

    /// <summary>
    /// What the run's picks will show is worked out as it starts: each card's pick texts and their sizes in the card's
    /// box (both kept for the next levels), and room in the rarities' pools for every card of the run, so a pick
    /// draws its cards and fits their texts without making anything.
    /// </summary>
    void PreparePicks(AllyData? _Hero)
    {
        int cards = m_CommonCards.Count + (_Hero?.m_Cards.Count ?? 0);
        for (int i = 0; i < m_Rarities.Count; i++) m_Rarities[i].m_Cards.EnsureCapacity(cards);
        (m_PickCounts ??= new Dictionary<string, int>(cards, StringComparer.Ordinal)).EnsureCapacity(cards);
        var texts = m_PreparedTexts;
        texts.Clear();
        for (int i = 0; i < m_CommonCards.Count; i++) m_CommonCards[i].PreparePickTexts(texts);
        if (_Hero is not null)
            for (int i = 0; i < _Hero.m_Cards.Count; i++) _Hero.m_Cards[i].PreparePickTexts(texts);
        for (int i = 0; i < texts.Count; i++) CardUI.PrepareFit(texts[i]);
        texts.Clear();
    }

    readonly List<string> m_PreparedTexts = new();

    /// <summary>An in-level level-up: the interstitial is asked for after a short wait, and a choice of three opens.</summary>
    public void TriggerChoice()
    {
        if (isActiveAndEnabled)
        {
            // Two level-ups in a row ask twice: a wait still running keeps its own.
            var wait = KeptWait<WaitRealSeconds>.FreeIn(m_FSWaits);
            if (wait is null) m_FSWaits.Add(wait = RealTimeCall(s_ShowFS));
            wait.m_Wait.seconds = c_ChoiceWait;
            StartSequence(ref wait.m_Sequence, wait.Begin());
        }
        TriggerChoice(Constants.c_CardChoiceCount);
    }

    static readonly Action s_ShowFS = static () => AdManager.Instance.ShowFS(Wendhold.Publisher.InterstitialAdSource.InLevel);

    // The waits before the interstitial is asked for and before a pick ends, kept with their sequences for the next picks.
    readonly List<KeptWait<WaitRealSeconds>> m_FSWaits = new(1);
    KeptWait<WaitRealSeconds>? m_EndWait;

    /// <summary>A wait of real seconds, then a call: a routine started again for each pick.</summary>
    static KeptWait<WaitRealSeconds> RealTimeCall(Action _Call) => new(new WaitRealSeconds(0f), _Call);

    // The first of each wait is made with the manager, with its sequence, so a level's first pick makes neither.
    public CardManager()
    {
        var fs = RealTimeCall(s_ShowFS);
        fs.m_Sequence = SequenceAhead();
        m_FSWaits.Add(fs);
        m_EndWait = RealTimeCall(EndChoiceAfterWait);
        m_EndWait.m_Sequence = SequenceAhead();
    }

    /// <summary>A choice of n cards; queued while another is on screen. Never once the level is decided.</summary>
    public void TriggerChoice(int _CardCount)
    {
        if (!GameManager.IsInGameTutoDone()) return;
        var mode = GameManager.Instance.GetGameMode();
        if (mode is null || !mode.AreCardChoicesAvailable() || !IsRunOpen(mode)) return;
        if (m_IsPlayingChoice) m_PendingChoices.Enqueue(_CardCount);
        else ShowChoice(_CardCount);
    }

    /// <summary>
    /// A choice may open while the level is being played: placement or fight, before the level is decided. Once it
    /// is decided (the last wave cleared, or the base fallen and collapsing) no choice opens.
    /// </summary>
    static bool IsRunOpen(GameMode _Mode)
    {
        var phase = FSMManager.Instance.CurrentPhase;
        if (phase != GamePhase.PLACEMENT && phase != GamePhase.FIGHT) return false;
        return !_Mode.IsFinished();
    }

    void ShowChoice(int _CardCount)
    {
        GameManager.Instance.PauseGame(GameManager.PauseReason.CARD_CHOICE);
        InputManager.Instance.LockInputs(InputManager.LockReason.CARD_CHOICE);
        RollChoice(_CardCount, true);
        CardChoiceView.Instance.Show();
        onChoiceStarted?.Invoke();
    }

    /// <summary>Draws the offer: the eligible shared and hero cards by rarity, never one twice.</summary>
    public void RollChoice(int _CardCount, bool _AllowReroll)
    {
        m_ChoiceCards.Clear();
        m_IsPlayingChoice = true;
        var view = CardChoiceView.Instance;
        view?.ClearCards();
        for (int i = 0; i < m_Rarities.Count; i++) m_Rarities[i].m_Cards.Clear();

        AddToPools(m_CommonCards);
        var hero = AllyManager.Instance.GetSelectedAlly();
        if (hero is not null) AddToPools(hero.m_Cards);

        for (int i = 0; i < _CardCount; i++)
        {
            var card = PickCard();
            if (card is null) continue;
            view?.RegisterCard(card);
            m_ChoiceCards.Add(card);
        }

        if (m_ChoiceCards.Count == 0)
        {
            if (m_DefaultCard is not null)
            {
                view?.RegisterCard(m_DefaultCard);
                m_ChoiceCards.Add(m_DefaultCard);
            }
            view?.EnableTakeAllRVButton(false);
            view?.EnableRerollRVButton(false);
            return;
        }
        bool takeAll = m_ChoiceCards.Count >= 2 && m_TakeAllRVRemCount >= 1;
        view?.EnableTakeAllRVButton(takeAll);
        if (takeAll) view?.SetTakeAllRVCountText(TakeAllCountText());
        view?.EnableRerollRVButton(_AllowReroll);
    }

    // The take-all counts as written ("2/3"), by the count left, for the run's total: each is made once.
    string?[] m_TakeAllTexts = Array.Empty<string?>();
    int m_TakeAllTextsTotal = -1;

    /// <summary>The take-all videos left and granted for the run, as the button shows them: "2/3".</summary>
    string TakeAllCountText()
    {
        int left = m_TakeAllRVRemCount, total = m_TakeAllRVTotalCount;
        if (left < 0 || left > total)
            return left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (m_TakeAllTextsTotal != total)
        {
            m_TakeAllTexts = new string?[total + 1];
            m_TakeAllTextsTotal = total;
        }
        return m_TakeAllTexts[left] ??= left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    void AddToPools(List<CardData> _Cards)
    {
        for (int i = 0; i < _Cards.Count; i++)
        {
            var card = _Cards[i];
            if (!card.IsElligible()) continue;
            var rarity = GetRarity(card.m_Rarity);
            if (rarity is not null && !rarity.m_Cards.Contains(card)) rarity.m_Cards.Add(card);
        }
    }

    /// <summary>
    /// A rarity by weight among those with cards left (a draw in [0, W], both ends included), then a card of it
    /// drawn uniformly and taken out of its pool.
    /// </summary>
    public CardData? PickCard()
    {
        float total = GetPickWeight();
        int index = PickRarityIndex(total > 0f ? Rand.Range(0f, total) : 0f);
        if (index < 0) return null;
        var pool = m_Rarities[index].m_Cards;
        int at = Rand.Range(0, pool.Count);
        var card = pool[at];
        pool.RemoveAt(at);
        return card;
    }

    /// <summary>The summed weight of the rarities that still have cards to offer.</summary>
    public float GetPickWeight()
    {
        float total = 0f;
        for (int i = 0; i < m_Rarities.Count; i++) if (m_Rarities[i].m_Cards.Count > 0) total += m_Rarities[i].m_Proba;
        return total;
    }

    /// <summary>
    /// The rarity a draw r in [0, W] lands on: the first, in list order, whose running sum of the weights of the
    /// rarities with cards reaches r; -1 when no rarity has cards.
    /// </summary>
    public int PickRarityIndex(float _R)
    {
        float sum = 0f;
        int last = -1;
        for (int i = 0; i < m_Rarities.Count; i++)
        {
            if (m_Rarities[i].m_Cards.Count == 0) continue;
            last = i;
            sum += m_Rarities[i].m_Proba;
            if (sum >= _R) return i;
        }
        // A draw at the very top of the range can pass the sum by a rounding step; it belongs to the last rarity.
        return last;
    }

    /// <summary>Counts a pick and applies the card.</summary>
    public void SelectCard(CardData _Card)
    {
        m_PickCounts ??= new Dictionary<string, int>(StringComparer.Ordinal);
        string key = _Card.GetPickKey();
        m_PickCounts[key] = GetPickCount(key) + 1;
        _Card.Select();
    }

    /// <summary>A tap on an offered card: it is taken, the others step back, and the choice ends shortly after.</summary>
    public void SelectCardFromUI(CardData _Card)
    {
        if (!m_IsPlayingChoice || m_EndSequence is not null) return;
        int index = m_ChoiceCards.IndexOf(_Card);
        if (index < 0) return;
        SelectCard(_Card);
        var view = CardChoiceView.Instance;
        for (int i = 0; i < m_ChoiceCards.Count; i++)
        {
            if (i == index) view?.PlaySelectAnim(i);
            else view?.PlaySkipAnim(i);
        }
        var hero = AllyManager.Instance.GetSelectedAlly();
        var rarity = _Card.m_Rarity;
        Vantabel.Event(c_SkillChosenEvent, GameManager.Instance.GetChapterIndex() + 1, m_PickParams.Clear()
            .Set("hero_name", hero?.m_Key ?? "")
            .Set("skill_name", _Card.m_Key)
            .Set("skill_rarity", RarityName(rarity))
            .Set("pick_count", GetPickCount(_Card.GetPickKey())));
        EndChoiceLater();
    }

    // The pick's event parameters, set again for each pick (the event copies them as it is sent).
    readonly Params m_PickParams = Params.New();

    // The rarities' member names by value, made once (an enum's name is a new string each time it is asked for).
    static readonly string[] s_RarityNames = RarityNames();

    static string[] RarityNames()
    {
        var values = Enum.GetValues<CardRarity>();
        int most = 0;
        foreach (var v in values) most = Math.Max(most, (int)v);
        var names = new string[most + 1];
        foreach (var v in values) if ((int)v >= 0) names[(int)v] = v.ToString();
        return names;
    }

    /// <summary>A rarity's member name ("EPIC"), as the analytics read it.</summary>
    static string RarityName(CardRarity _Rarity)
    {
        int i = (int)_Rarity;
        return i >= 0 && i < s_RarityNames.Length && s_RarityNames[i] is { } name ? name : _Rarity.ToString();
    }

    /// <summary>The take-all video was watched: every offered card is taken.</summary>
    public void OnTakeAllRVGranted()
    {
        if (!m_IsPlayingChoice || m_EndSequence is not null) return;
        m_TakeAllRVRemCount--;
        var view = CardChoiceView.Instance;
        for (int i = 0; i < m_ChoiceCards.Count; i++)
        {
            SelectCard(m_ChoiceCards[i]);
            view?.PlaySelectAnim(i);
        }
        EndChoiceLater();
    }

    /// <summary>The reroll video was watched: the same number of cards again, without a second reroll.</summary>
    public void OnRerollRVGranted()
    {
        if (!m_IsPlayingChoice || m_EndSequence is not null) return;
        RollChoice(m_ChoiceCards.Count, false);
    }

    void EndChoiceLater()
    {
        if (isActiveAndEnabled)
        {
            if (m_EndWait is null || !m_EndWait.isFree) m_EndWait = RealTimeCall(EndChoiceAfterWait);
            m_EndWait.m_Wait.seconds = c_ChoiceWait;
            m_EndSequence = StartSequence(ref m_EndWait.m_Sequence, m_EndWait.Begin());
        }
        else OnChoiceEnd();
    }

    void EndChoiceAfterWait()
    {
        m_EndSequence = null;
        OnChoiceEnd();
    }

    /// <summary>The choice closes: the game resumes, unless a queued choice opens at once.</summary>
    public void OnChoiceEnd()
    {
        if (m_EndSequence is not null) StopSequence(m_EndSequence);
        m_EndSequence = null;
        m_IsPlayingChoice = false;
        CardChoiceView.Instance.Hide();
        GameManager.Instance.ResumeGame(GameManager.PauseReason.CARD_CHOICE);
        InputManager.Instance.UnlockInputs(InputManager.LockReason.CARD_CHOICE);
        if (m_PendingChoices.Count > 0)
        {
            int count = m_PendingChoices.Dequeue();
            var mode = GameManager.Instance.GetGameMode();
            if (mode is not null && IsRunOpen(mode)) ShowChoice(count);
            else m_PendingChoices.Clear();
        }
        onChoiceEnded?.Invoke();
    }
}
