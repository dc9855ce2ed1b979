using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The choice board of a level: it builds the run's deck from the hero's block kinds, fills the board's three
/// cells at each placement phase, prices the paid rerolls and grants the free ones, marks at most one
/// unaffordable offer as the rewarded-video offer, and keeps an unaffordable board through the fight. It creates
/// every block of the level, and holds the board's two stats: the price multiplier and the free rerolls left.
/// </summary>
public class ChoiceManager : SingletonMB<ChoiceManager>, IStatModifier, IInitLoading, IGameLoaded, IGameStarted,
    IPlacementStarted, IPlacementFinished, IGameFinished, ISetupChanged, ICurrencyChanged
{
    [StatKey] public const string c_StatFreeRerollCount = "FreeRerollCount";
    [StatKey] public const string c_StatBlockPriceMult = "BlockPriceMult";

    /// <summary>A scripted board of the in-level tutorial: three kinds, any of them none for an empty cell.</summary>
    public sealed class Choice
    {
        public List<BlockData?> m_Blocks = new();
    }

    /// <summary>One offer while a board is being built.</summary>
    public readonly record struct ChoiceBlock(BlockData m_BlockData, int m_MergeLevel)
    {
        public int GetILCPrice() => m_BlockData.GetILCPrice(m_MergeLevel);
    }

    public delegate void OnBlockRerolled();

    /// <summary>Raised after each refill of the board.</summary>
    public event OnBlockRerolled? onBlockRerolled;

    /// <summary>Template of the board.</summary>
    public string m_ChoiceBoardPrefab = ChoiceBoard.c_Template;
    /// <summary>Where the board is created: under the track, in the placement framing.</summary>
    public Vector3 m_ChoiceBoardPos = new(0f, -10.4f, 0f);
    /// <summary>Block backgrounds by type, one per merge level.</summary>
    public List<string> m_OffensiveBlockSprites = BlockArt.BackgroundSprites(BlockType.OFFENSIVE);
    public List<string> m_DefensiveBlockSprites = BlockArt.BackgroundSprites(BlockType.DEFENSIVE);
    public List<string> m_SupportBlockSprites = BlockArt.BackgroundSprites(BlockType.SUPPORT);
    /// <summary>Scripted boards of the in-level tutorial, in order.</summary>
    public List<Choice> m_TutoChoices = new();
    public int m_TutoRerollIndex;
    /// <summary>Paid rerolls made in this level.</summary>
    public int m_RerollIndex;
    /// <summary>A rewarded-video offer may be shown on this board.</summary>
    public bool m_CanHaveRVChoice;
    /// <summary>Keep the current board for the next placement phase.</summary>
    public bool m_KeepBoard;
    public ChoiceBoard? m_ChoiceBoard;
    /// <summary>The run's deck: the selected hero's block kinds, shuffled.</summary>
    public List<BlockData> m_Blocks = new();
    /// <summary>The deck's kinds marked mandatory, in the hero's order.</summary>
    public List<BlockData> m_MandatoryBlocks = new();
    public Dictionary<string, float>? m_Stats;

    // Reused while a board is built, so a refill allocates only its blocks.
    readonly List<BlockData> m_Candidates = new();
    readonly ChoiceBlock?[] m_Offers = new ChoiceBlock?[Constants.c_RerollItemCount];

    protected override void OnCreated()
    {
        base.OnCreated();
        ResetStats();
    }

    void IInitLoading.OnInitLoading() => ResetStats();

    void ISetupChanged.OnSetupChanged() => RefreshRVAble();

    // ---- the level's events -----------------------------------------------------------------------

    /// <summary>Every price at its base and no free reroll, before the run's modifiers apply.</summary>
    void ResetStats()
    {
        GameSystem.ApplyStatModifier(ref m_Stats, c_StatBlockPriceMult, 1f, ModifierType.OVERRIDE);
        GameSystem.ApplyStatModifier(ref m_Stats, c_StatFreeRerollCount, 0f, ModifierType.OVERRIDE);
    }

    public void OnGameLoaded()
    {
        var go = Objects.Instantiate(m_ChoiceBoardPrefab, m_ChoiceBoardPos);
        m_ChoiceBoard = go?.GetComponent<ChoiceBoard>();
        if (m_ChoiceBoard is null)
        {
            Log.Error("ChoiceManager: board template '" + m_ChoiceBoardPrefab + "' has no board");
            if (go is not null) Objects.Destroy(go);
            return;
        }
        go!.transform.rotation = 0f;
        // Shown with the placement phases only.
        go.SetActive(false);
    }

    public void OnGameStarted()
    {
        InitDeck();
        ReserveOffers();
        // Each placement's offers join the list of who hears the next placement's start (one on each slot, those on the
        // board, those the board let go of since): room for them now.
        int slots = GameManager.Instance.GetGameMode()?.GetLevel()?.GetSlots().Count ?? 0;
        Objects.PrepareListeners<IPlacementStarted>(slots + 2 * Constants.c_RerollItemCount);
        // The texts the board shows of the offers as they come at their merge levels (and the level written on each
        // block), written now, not at a placement.
        for (int i = 0; i < m_Blocks.Count; i++) m_Blocks[i].PrepareShortDescs(c_HighestOfferLevel);
        for (int level = 0; level <= c_HighestOfferLevel; level++) Block.GetLevelText(level);
        RefreshRerollButton();
        m_RerollIndex = 0;
    }

    public void OnPlacementStarted()
    {
        ProgressionView.Instance?.EnableChoiceContainer(true);
        if (m_ChoiceBoard is not null && m_ChoiceBoard.exists) m_ChoiceBoard.gameObject.SetActive(true);
        if (m_KeepBoard) return;
        if (GameManager.IsInGameTutoDone()) Reroll();
        else RerollTuto();
    }

    public void OnPlacementFinished()
    {
        ProgressionView.Instance.EnableChoiceContainer(false);
        if (m_ChoiceBoard is null || !m_ChoiceBoard.exists) return;
        // A drop still waiting for its video keeps the board, so a watched video's block is not thrown away.
        if (InputManager.InstanceIfAny is { } input && input.IsRVDropPending()) m_KeepBoard = true;
        if (!m_KeepBoard) m_ChoiceBoard.Clear();
        m_ChoiceBoard.gameObject.SetActive(false);
    }

    public void OnGameFinished(bool _IsWon)
    {
        if (m_ChoiceBoard is not null && m_ChoiceBoard.exists) m_ChoiceBoard.Clear();
    }

    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        if (_Type != GameCurrencyType.InLevel) return;
        if (m_ChoiceBoard is not null && m_ChoiceBoard.exists) m_ChoiceBoard.Refresh();
        RefreshRerollButton();
        RefreshRVAble();
    }

    // ---- the deck and the blocks ------------------------------------------------------------------

    /// <summary>
    /// The run's deck: every block kind of the selected hero, in order, each reset to its authored stats so that no
    /// modifier of an earlier run survives; the mandatory kinds in deck order; then the deck is shuffled.
    /// </summary>
    public void InitDeck()
    {
        m_Blocks.Clear();
        m_MandatoryBlocks.Clear();
        var hero = AllyManager.Instance.m_SelectedAlly;
        if (hero is null) { Log.Error("ChoiceManager: no hero is selected, the deck is empty"); return; }
        for (int i = 0; i < hero.m_Blocks.Count; i++)
        {
            var kind = hero.m_Blocks[i];
            if (kind is null) continue;
            kind.Init();
            m_Blocks.Add(kind);
            if (kind.m_IsMandatory) m_MandatoryBlocks.Add(kind);
        }
        m_Blocks.Shuffle();
    }

    /// <summary>The highest merge level an offer comes at (a third level is drawn with the wave's chances).</summary>
    const int c_HighestOfferLevel = 2;

    /// <summary>Offers on the board at once of one kind, at most (the third is never the kind of the first two when they match).</summary>
    const int c_OffersOfAKind = 2;
    /// <summary>
    /// Copies of each kind made ahead: the board's two, and one more for an offer of a kind two of which were bought
    /// and stand on the track unmerged.
    /// </summary>
    const int c_CopiesAhead = c_OffersOfAKind + 1;
    readonly List<Block> m_Reserving = new();

    /// <summary>
    /// Makes the deck's offers ready in the pool as the level starts, so its placements make none: of each kind, as many
    /// as the board can show at once and one more (<see cref="c_CopiesAhead"/>), made and given back at once (the
    /// pool's copies already made are taken first). An offer makes nothing of its own as it is built (no shots, no
    /// looks), so nothing else joins the scene earlier.
    /// </summary>
    void ReserveOffers()
    {
        for (int i = 0; i < m_Blocks.Count; i++)
        {
            string template = m_Blocks[i].m_BlockPrefab;
            if (string.IsNullOrEmpty(template) || !Templates.Has(template)) continue;
            for (int n = Pools.ParkedCount(template); n < c_CopiesAhead; n++)
                if (Pools.SpawnAsNew(template, Vector3.Zero)?.GetComponent<Block>() is { } block)
                {
                    // One that served in an earlier level reads its template's values again, as a new one would.
                    if (block.m_BlockData is not null) block.StartOver();
                    block.MakeRoomAhead(m_Blocks[i]);
                    m_Reserving.Add(block);
                }
        }
        // What a placed block shows and sends each time it fires is made ahead (Pools.Prepare), so a fight makes none
        // of it: read from an offer of each kind (its template's values; no offer has been played).
        for (int i = 0; i < m_Reserving.Count; i++) m_Reserving[i].PrepareFiring();
        for (int i = 0; i < m_Reserving.Count; i++) Pools.Retire(m_Reserving[i].gameObject);
        m_Reserving.Clear();
    }

    /// <summary>A block of a kind from its template, with the kind's run-time stats and features copied in.</summary>
    public Block? CreateBlock(BlockData _Kind, bool _CanBeRVAble)
    {
        // Offers come and go three at a time: one the board let go of comes back from the pool as a new one.
        var go = Pools.SpawnAsNew(_Kind.m_BlockPrefab, Vector3.Zero);
        var block = go?.GetComponent<Block>();
        if (block is null)
        {
            Log.Error("ChoiceManager: block template '" + _Kind.m_BlockPrefab + "' of '" + _Kind.m_Key + "' has no block");
            if (go is not null) Objects.Destroy(go);
            return null;
        }
        if (block.m_BlockData is not null) block.StartOver();
        block.m_BlockData = _Kind;
        GameSystem.ApplyBlockStats(_Kind, block);
        block.Init(_Kind, _CanBeRVAble);
        return block;
    }

    /// <summary>
    /// A block placed straight onto the first free slot of the level (the starting-tile perks). With every
    /// slot taken there is nowhere to put it, and it is not made.
    /// </summary>
    public Block? AddBlockOnBoard(BlockData _Kind)
    {
        var level = GameManager.Instance.GetGameMode()?.GetLevel();
        Slot? free = null;
        if (level is not null)
        {
            var slots = level.GetSlots();
            for (int i = 0; i < slots.Count && free is null; i++)
                if (!slots[i].IsBusy()) free = slots[i];
        }
        if (free is null)
        {
            Log.Warning("ChoiceManager: no free slot for a starting '" + _Kind.m_Key + "' block");
            return null;
        }
        var block = CreateBlock(_Kind, false);
        block?.AttachToSlot(free, true);
        return block;
    }

    /// <summary>The deck's kind with that key, or none.</summary>
    public BlockData? GetBlockData(string _Key)
    {
        for (int i = 0; i < m_Blocks.Count; i++) if (m_Blocks[i].m_Key == _Key) return m_Blocks[i];
        return null;
    }

    public string? GetBlockSprite(Block _Block) => _Block.GetBlockData() is { } kind ? GetBlockSprite(kind, _Block.GetMergeLevel()) : null;

    /// <summary>The background of a kind's type at a merge level; none when there is no such picture.</summary>
    public string? GetBlockSprite(BlockData _Kind, int _Level)
    {
        var list = _Kind.m_Type switch
        {
            BlockType.OFFENSIVE => m_OffensiveBlockSprites,
            BlockType.DEFENSIVE => m_DefensiveBlockSprites,
            _ => m_SupportBlockSprites,
        };
        return list is not null && _Level >= 0 && _Level < list.Count ? list[_Level] : null;
    }

    public ChoiceBoard? GetChoiceBoard() => m_ChoiceBoard;

    // ---- refills ----------------------------------------------------------------------------------

    /// <summary>
    /// A new board: three picks for the coming wave, at merge levels drawn from the wave's chances, sorted
    /// most expensive first, none of them three of one kind.
    /// </summary>
    public void Reroll()
    {
        m_CanHaveRVChoice = true;
        var board = m_ChoiceBoard;
        if (board is null || !board.exists) return;
        board.Clear();

        int wave = EnemyManager.Instance.GetWaveIndex();
        int w = Math.Clamp(wave, 0, Constants.c_LevelTwoBlockProbas.Length - 1);
        float p2 = Constants.c_LevelTwoBlockProbas[w];
        float p3 = Constants.c_LevelThreeBlockProbas[Math.Min(w, Constants.c_LevelThreeBlockProbas.Length - 1)];

        for (int k = 0; k < m_Offers.Length; k++)
        {
            var source = k == 0 && wave <= Constants.c_MandatoryWaveThreshold && m_MandatoryBlocks.Count > 0 ? m_MandatoryBlocks : m_Blocks;
            BlockData? excluded = k == 2 && m_Offers[0] is { } a && m_Offers[1] is { } b && a.m_BlockData == b.m_BlockData
                ? b.m_BlockData : null;
            var kind = Pick(source, excluded);
            // A first pick whose mandatory kinds are none of them offered now is taken from the whole deck.
            if (kind is null && source != m_Blocks) kind = Pick(m_Blocks, excluded);
            if (kind is null) { m_Offers[k] = null; continue; }
            int level;
            if (Rand.value < p3) level = c_HighestOfferLevel;
            else level = Rand.value < p2 ? 1 : 0;
            m_Offers[k] = new ChoiceBlock(kind, level);
        }

        SortByPrice(0, 1);
        SortByPrice(0, 2);
        SortByPrice(1, 2);

        for (int k = 0; k < m_Offers.Length; k++)
        {
            Block? block = null;
            if (m_Offers[k] is { } offer)
            {
                bool candidate = offer.m_BlockData.m_RVAble && offer.m_MergeLevel >= offer.m_BlockData.m_RVAbleMinLevel;
                block = CreateBlock(offer.m_BlockData, candidate);
                if (block is not null)
                    for (int m = 0; m < offer.m_MergeLevel; m++) GameSystem.ApplyBlockMerge(block);
            }
            board.SetBlock(k, block);
            m_Offers[k] = null;
        }
        RefreshRVAble();
        onBlockRerolled?.Invoke();
    }

    /// <summary>One kind drawn evenly from the source's kinds offered now, leaving out the excluded one.</summary>
    BlockData? Pick(List<BlockData> _Source, BlockData? _Excluded)
    {
        m_Candidates.Clear();
        for (int i = 0; i < _Source.Count; i++)
        {
            var kind = _Source[i];
            if (kind != _Excluded && kind.IsElligible()) m_Candidates.Add(kind);
        }
        if (m_Candidates.Count == 0) return null;
        var pick = m_Candidates[Rand.Range(0, m_Candidates.Count)];
        m_Candidates.Clear();
        return pick;
    }

    /// <summary>Exchanges two offers when the second is strictly dearer; an empty cell counts as the cheapest.</summary>
    void SortByPrice(int _First, int _Second)
    {
        int first = m_Offers[_First]?.GetILCPrice() ?? -1;
        int second = m_Offers[_Second]?.GetILCPrice() ?? -1;
        if (second > first) (m_Offers[_First], m_Offers[_Second]) = (m_Offers[_Second], m_Offers[_First]);
    }

    /// <summary>The next scripted tutorial board, or a normal refill once they are used up.</summary>
    public void RerollTuto()
    {
        if (m_TutoRerollIndex >= m_TutoChoices.Count) { Reroll(); return; }
        var board = m_ChoiceBoard;
        if (board is null || !board.exists) return;
        board.Clear();
        var choice = m_TutoChoices[m_TutoRerollIndex];
        for (int k = 0; k < Constants.c_RerollItemCount; k++)
        {
            var kind = k < choice.m_Blocks.Count ? choice.m_Blocks[k] : null;
            board.SetBlock(k, kind is null ? null : CreateBlock(kind, false));
        }
        m_TutoRerollIndex++;
        onBlockRerolled?.Invoke();
    }

    // ---- rerolls ----------------------------------------------------------------------------------

    /// <summary>The next paid reroll's price: 10, then 2 more for each paid reroll of the level.</summary>
    public int GetRerollPrice() => Constants.c_RerollPriceBase + Constants.c_RerollPriceOffset * m_RerollIndex;

    /// <summary>Free rerolls left, as a count.</summary>
    public int GetFreeRerollCount() => (int)MathF.Round(GetStat(c_StatFreeRerollCount));

    /// <summary>
    /// The reroll button: a free reroll while any is left, else a paid one when the coins cover the price.
    /// A reroll that leaves an unaffordable offer on the board keeps that board for the next placement.
    /// </summary>
    public void OnRerollButton()
    {
        VibrationManager.Instance.PlayLightHaptic();
        if (GetFreeRerollCount() != 0)
        {
            ApplyStatModifier(c_StatFreeRerollCount, -1f, ModifierType.OFFSET);
            Refill();
            RefreshRerollButton();
        }
        else
        {
            var currency = CurrencyManager.Instance;
            int price = GetRerollPrice();
            if (currency is null || currency.GetCurrency(GameCurrencyType.InLevel) < price) return;
            m_RerollIndex++;
            currency.SpendCurrency(GameCurrencyType.InLevel, price);
            Refill();
        }
        CheckKeepBoard();
    }

    void Refill()
    {
        if (GameManager.IsInGameTutoDone()) Reroll();
        else RerollTuto();
    }

    /// <summary>A reroll paid with a video: a new board, no cost, the reroll price and the kept board untouched.</summary>
    public void OnRerollRVGranted() => Reroll();

    /// <summary>The board is kept when one of its offers, up to the first empty cell, cannot be afforded.</summary>
    void CheckKeepBoard()
    {
        var board = m_ChoiceBoard;
        if (board is null || !board.exists) return;
        var cells = board.GetBoardSlots();
        for (int i = 0; i < cells.Count; i++)
        {
            var block = cells[i].GetBlock();
            if (block is null) break;
            if (!block.IsBuyable()) m_KeepBoard = true;
        }
    }

    /// <summary>
    /// The reroll button shows the free rerolls left, or the price (tappable when the coins cover it); the
    /// video reroll is offered when no free reroll is left and the tutorial is done.
    /// </summary>
    public void RefreshRerollButton()
    {
        var view = ProgressionView.Instance;
        if (view is null) return;
        int free = GetFreeRerollCount();
        if (free != 0)
        {
            view.RefreshRerollButton(true, "", true, free);
            view.SetRerollRVInteractable(false);
            return;
        }
        int price = GetRerollPrice();
        int coins = CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel);
        view.RefreshRerollButton(coins >= price, IntToStr.Format(price), false, 0);
        view.SetRerollRVInteractable(GameManager.IsInGameTutoDone());
    }

    // ---- video offer and purchases -------------------------------------------------------------------

    /// <summary>
    /// The first offer in cell order that may be had for a video and cannot be afforded becomes the video
    /// offer, while the board may still show one; every other offer is not.
    /// </summary>
    public void RefreshRVAble()
    {
        var board = m_ChoiceBoard;
        if (board is null || !board.exists) return;
        var cells = board.GetBoardSlots();
        bool found = false;
        for (int i = 0; i < cells.Count; i++)
        {
            var block = cells[i].GetBlock();
            if (block is null) continue;
            bool offer = !found && m_CanHaveRVChoice && block.CanBeRVAble() && !block.IsBuyable();
            block.SetRVAble(offer);
            found |= offer;
        }
    }

    /// <summary>A video block was obtained: no other video offer on this board.</summary>
    public void OnPremiumBlockRVGranted()
    {
        m_CanHaveRVChoice = false;
        RefreshRVAble();
    }

    /// <summary>A block was taken from the board: the board is no longer kept.</summary>
    public void OnBlockBought() => m_KeepBoard = false;

    // ---- stats ------------------------------------------------------------------------------------

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);

    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
        if (_Key == c_StatFreeRerollCount) RefreshRerollButton();
        else if (_Key == c_StatBlockPriceMult && m_ChoiceBoard is not null && m_ChoiceBoard.exists) m_ChoiceBoard.Refresh();
    }

    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
    public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
    public bool HasFeature(string _Key) => false;
    public float[]? GetFeature(string _Key) => null;
    public void EnableFeature(string _Key, float[] _Params) { }
    public void DisableFeature(string _Key) { }
}
