using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests.Board;

/// <summary>A block that counts its firings.</summary>
public sealed class CountingBlock : Block
{
    public int m_Fired;
    public override void Fire(Ally _Ally) => m_Fired++;
}

/// <summary>
/// A level as the chapter mode starts one, without enemies: the first track, the board, the start coins, then
/// PLACEMENT. FIGHT only ends the placement and locks the inputs, so a test can go round the phases.
/// </summary>
public sealed class BoardTestMode : TestGameMode
{
    public const string c_Template = "BoardTestMode";
    public static int s_StartCoins = 30;

    public override void Play()
    {
        var go = Objects.Instantiate("Level_Ring1", Vector3.Zero);
        m_Level = go!.GetComponent<Level>();
        m_Level!.InitSlots(0, null);
        GameManager.Instance!.GameLoaded();
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.InLevel, s_StartCoins);
        GameManager.Instance!.GameStarted();
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
    }

    public override void PlacementPhase()
    {
        InputManager.Instance!.UnlockInputs(InputManager.LockReason.FIGHT);
        GameManager.Instance!.PlacementStarted();
    }

    public override void FightPhase()
    {
        GameManager.Instance!.PlacementFinished();
        InputManager.Instance!.LockInputs(InputManager.LockReason.FIGHT);
    }

    public override void EndLevel(bool _IsWon) => GameManager.Instance!.GameFinished(_IsWon);
    public override bool HasMainBase() => true;
}

/// <summary>
/// The scene "Game" with a level of <see cref="BoardTestMode"/> in its placement phase, a hero whose deck is
/// made of test kinds, and a virtual pointer over the placement framing.
/// </summary>
public sealed class BoardWorld : IDisposable
{
    public const string c_BlockTemplate = "Test_CountingBlock";

    readonly GameWorld m_World = new();
    public HeadlessHost host = null!;
    public VirtualPointer pointer = null!;
    public SceneSteps steps = null!;

    static bool s_Registered;

    public BoardWorld()
    {
        if (s_Registered) return;
        s_Registered = true;
        Templates.Register(c_BlockTemplate, go => BlockArt.Dress(go.AddComponent<CountingBlock>()));
        Templates.Register(BoardTestMode.c_Template, go => go.AddComponent<BoardTestMode>());
    }

    /// <summary>A block kind of the tests: its price, type and a merge-factor stat "Power" of 10, doubled by each merge.</summary>
    public static BlockData Kind(string key, int price, bool mandatory = false, bool rvAble = false, int rvMinLevel = 0,
        BlockType type = BlockType.SUPPORT, float triggerCount = 1f)
    {
        return new BlockData
        {
            m_Key = key,
            m_DisplayName = key + " Block",
            m_BlockPrefab = c_BlockTemplate,
            m_ILCPrice = price,
            m_IsMandatory = mandatory,
            m_RVAble = rvAble,
            m_RVAbleMinLevel = rvMinLevel,
            m_Type = type,
            m_ShortDesc = "+{Power} power",
            m_ShortParams = { new BlockData.DescParam { m_Key = "Power" } },
            m_Desc = "Adds {Power} power.",
            m_DescParams = { new BlockData.DescParam { m_Key = "Power" } },
            m_Stats =
            {
                new BlockData.BlockStat { m_Key = Constants.c_StatTriggerCount, m_Value = triggerCount },
                new BlockData.BlockStat { m_Key = "Power", m_Value = 10f, m_HasMergeFactor = true, m_MergeFactor = 2f },
            },
        };
    }

    /// <summary>Boots the scene, plays the test mode with the deck and waits for the placement framing.</summary>
    public BoardWorld Start(int coins, params BlockData[] deck)
    {
        BoardTestMode.s_StartCoins = coins;
        host = m_World.Boot();
        pointer = new VirtualPointer(host);
        steps = new SceneSteps(host);
        var allies = AllyManager.InstanceIfAny ?? new GameObject("AllyManager").AddComponent<AllyManager>();
        var hero = new AllyData { m_Key = "TestHero" };
        hero.m_Blocks.AddRange(deck);
        allies.m_SelectedAlly = hero;
        if (ProgressionView.InstanceIfAny is null) BuildRerollDisplay();
        var templates = new GameObject("ModeTemplates");
        templates.SetActive(false);
        var mode = Objects.Instantiate(BoardTestMode.c_Template, templates.transform)!.GetComponent<GameMode>()!;
        GameManager.Instance!.PlayGameMode(mode);
        // The camera glides to the placement framing; drags are aimed once it is there.
        host.RunFrames(60);
        return this;
    }

    /// <summary>The head-up display's reroll widgets, for a scene that has no head-up display of its own.</summary>
    static void BuildRerollDisplay()
    {
        var root = UIParts.ScreenRoot("ProgressionView", null, 10, out var group);
        var view = root.AddComponent<ProgressionView>();
        view.m_Group = group;
        view.m_ChoiceContainer = UIParts.Rect("Choice", root.transform).gameObject;
        var reroll = UIParts.Place("Reroll", root.transform, 0f, 1700f, 300f, 150f);
        view.m_RerollButton = UIParts.Button(reroll, "rounded", Wendhold.Engine.Rendering.Color.White, view.OnRerollButton);
        var price = UIParts.Rect("Price", reroll.transform);
        view.m_RerollPriceContainer = price.gameObject;
        view.m_RerollPriceText = UIParts.Label(price, "", 40f, Wendhold.Engine.Rendering.Color.White);
        var free = UIParts.Rect("Free", reroll.transform);
        view.m_RerollFreeContainer = free.gameObject;
        view.m_RerollFreeText = UIParts.Label(free, "", 40f, Wendhold.Engine.Rendering.Color.White);
        view.m_RerollFreeEffect = UIParts.Rect("FreeEffect", reroll.transform).gameObject;
    }

    public ProgressionView hud => ProgressionView.Instance!;

    public ChoiceManager choices => ChoiceManager.Instance!;
    public InputManager input => InputManager.Instance!;
    public ChoiceBoard board => ChoiceManager.Instance!.GetChoiceBoard()!;
    public Level level => GameManager.Instance!.GetGameMode()!.GetLevel()!;
    public int coins => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);

    public Block? Cell(int index) => board.GetBoardSlots()[index].GetBlock();

    /// <summary>Empties the board and puts blocks of these kinds (level 0) in its cells.</summary>
    public Block[] SetBoard(params BlockData?[] kinds)
    {
        board.Clear();
        var made = new List<Block>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var block = kinds[i] is null ? null : choices.CreateBlock(kinds[i]!, kinds[i]!.m_RVAble);
            board.SetBlock(i, block);
            if (block is not null) made.Add(block);
        }
        choices.RefreshRVAble();
        return made.ToArray();
    }

    /// <summary>A block of a kind placed on a slot, merged up to a level.</summary>
    public Block Place(BlockData kind, int slot, int mergeLevel = 0)
    {
        var block = choices.CreateBlock(kind, false)!;
        for (int i = 0; i < mergeLevel; i++) GameSystem.ApplyBlockMerge(block);
        block.AttachToSlot(level.GetSlots()[slot], true);
        return block;
    }

    public Vector2 Screen(Vector3 world) => MainCamera.Instance!.m_Camera!.WorldToReference(world);
    public Vector2 SlotPoint(int slot) => Screen(level.GetSlots()[slot].transform.position);
    public Vector2 CellPoint(int cell) => Screen(board.GetBoardSlots()[cell].GetPos());

    /// <summary>Drags from one point to another through the pointer, then lets the block's way back finish.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        pointer.Drag(from, to, 12);
        host.RunFrames(30);
    }

    public void SetCoins(int amount)
    {
        var currency = CurrencyManager.Instance!;
        currency.SpendCurrency(GameCurrencyType.InLevel, currency.GetCurrency(GameCurrencyType.InLevel));
        currency.EarnCurrency(GameCurrencyType.InLevel, amount);
    }

    public void Dispose() => m_World.Dispose();
}
