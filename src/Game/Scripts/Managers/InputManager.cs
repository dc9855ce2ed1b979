using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The drag and drop of blocks in a level: pick a block up from the choice board or a slot, drag it, and drop
/// it on a free slot (buy or move), on a block of its kind and merge level (merge), on another placed block
/// (swap) or on the sell zone (sell); anything else sends it back. An unaffordable board offer that is the
/// board's video offer can be had by watching a rewarded video. Inputs stop while any lock reason is held.
/// </summary>
public class InputManager : SingletonMB<InputManager>, IGameStarted, IGameFinished
{
    public enum LockReason
    {
        TUTO = 0,
        CARD_CHOICE = 1,
        FIGHT = 2,
    }

    public delegate void OnSetupChanged();
    public delegate void OnBlockHold(Block _Block, bool _FromBoard);
    public delegate void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge);

    /// <summary>Raised after every release.</summary>
    public static event OnSetupChanged? onSetupChanged;
    /// <summary>Raised when a block is picked up.</summary>
    public static event OnBlockHold? onBlockHold;
    /// <summary>Raised when a held block is released, before the drop takes effect.</summary>
    public static event OnBlockReleased? onBlockReleased;
    /// <summary>
    /// Raised when a block dropped for a rewarded video is placed, the video watched (before the placement or the merge
    /// takes effect): the drop its release announced has happened after all.
    /// </summary>
    public static event OnBlockReleased? onRVBlockPlaced;

    public const string c_LayerSlot = "Slot";
    public const string c_LayerBlock = BlockArt.c_Layer;
    public const string c_LayerSellZone = ChoiceBoardArt.c_SellZoneLayer;
    /// <summary>Length of the pointer and probe rays.</summary>
    public const float c_RayDistance = 20f;
    /// <summary>The held block floats this far towards the camera.</summary>
    public const float c_InputZOffset = 2.5f;

    /// <summary>The glide of the block a swap displaces.</summary>
    public float m_SwapMoveDuration = 0.2f;
    public Curve m_SwapMoveCurve = Curve.EaseInOut();

    /// <summary>A level runs, from its start to its end.</summary>
    public bool m_IsPlaying;
    public bool m_IsHolding;
    public Block? m_HoldBlock;
    public int m_SlotMask, m_BlockMask, m_SellZoneMask;
    /// <summary>The free slot, the placed block (swap) and the merge partner under the held block.</summary>
    public Slot? m_Slot;
    public Block? m_BlockSwap;
    public Block? m_BlockMerge;
    /// <summary>Blocks of the held block's kind and merge level, glowing while it is held.</summary>
    public List<Block> m_ElligibleMerges = new();
    public bool m_FromBoard;
    /// <summary>The held block hovers the sell zone.</summary>
    public bool m_WillSell;
    public int m_SellPrice;
    /// <summary>A drop waiting for the rewarded video's answer: the block, its merge partner and its slot.</summary>
    public Block? m_RVBlock, m_RVBlockMerge;
    public Slot? m_RVSlot;
    /// <summary>Held locks, each at most once.</summary>
    public List<LockReason> m_LockReasons = new();
    /// <summary>Only this block may be picked up.</summary>
    public bool m_HasBlockRule;
    public Block? m_BlockRule;
    /// <summary>Only this slot accepts drops.</summary>
    public bool m_HasSlotRule;
    public Slot? m_SlotRule;
    /// <summary>Blocks on slots may not move to another slot or swap.</summary>
    public bool m_HasMoveLocked;

    readonly List<Collider2D> m_Hits = new();
    protected override void OnCreated()
    {
        m_SlotMask = 1 << Layers.Define(c_LayerSlot);
        m_BlockMask = 1 << Layers.Define(c_LayerBlock);
        m_SellZoneMask = 1 << Layers.Define(c_LayerSellZone);
    }

    public void OnGameStarted() => m_IsPlaying = true;
    public void OnGameFinished(bool _IsWon) => m_IsPlaying = false;

    // ---- locks and rules --------------------------------------------------------------------------

    public void LockInputs(LockReason _Reason)
    {
        if (!m_LockReasons.Contains(_Reason)) m_LockReasons.Add(_Reason);
    }

    public void UnlockInputs(LockReason _Reason) => m_LockReasons.Remove(_Reason);

    public bool IsLocked() => m_LockReasons.Count > 0;

    public void SetBlockRule(bool _Enable, Block? _Block)
    {
        m_HasBlockRule = _Enable;
        m_BlockRule = _Block;
    }

    public void SetSlotRule(bool _Enable, Slot? _Slot)
    {
        m_HasSlotRule = _Enable;
        m_SlotRule = _Slot;
    }

    public void SetMoveLocked(bool _Locked) => m_HasMoveLocked = _Locked;
    public bool IsMoveLocked() => m_HasMoveLocked;

    /// <summary>A drop is waiting for a rewarded video's answer; inputs wait with it.</summary>
    public bool IsRVDropPending() => m_RVBlock is not null;

    /// <summary>
    /// Whether a board block released on a slot or a partner waits for a rewarded video instead of being bought: the
    /// board's video offer, not affordable and not paid for yet. What its release announces happens only if the video
    /// is watched (<see cref="onRVBlockPlaced"/>).
    /// </summary>
    public bool IsVideoDrop(Block _Block)
        => _Block is not null && _Block.IsAttachedToBoard() && !_Block.IsBuyable() && !_Block.m_RVGranted && _Block.IsRVAble();

    // ---- the frame --------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (!m_IsPlaying || IsLocked() || IsRVDropPending()) return;
        if (m_IsHolding)
        {
            if (m_HoldBlock is not null && m_HoldBlock.exists) HoldStep();
            // A release missed while the hold was frozen (or a tap within one frame) ends the hold too.
            if (Input.pointerReleased || !Input.pointerHeld) Release();
        }
        else if (Input.worldPointerPressed)
        {
            Press();
            // A press and its release within one frame (a quick tap) drops the block where it was picked up.
            if (m_IsHolding && Input.pointerReleased) Release();
        }
    }

    Camera? GetCamera()
    {
        var main = MainCamera.InstanceIfAny?.m_Camera;
        return main is not null && main.exists ? main : Camera.main;
    }

    /// <summary>The world point under the pointer, on the drag plane z = 0.</summary>
    bool GetPointerWorld(out Vector3 _Point)
    {
        _Point = default;
        var camera = GetCamera();
        if (camera is null) return false;
        var ray = camera.ReferencePointToRay(Input.pointerPosition);
        // The plane z = 0, seen from the camera's side.
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return false;
        float distance = -ray.origin.Z / ray.direction.Z;
        if (!(distance >= 0f)) return false;
        _Point = ray.GetPoint(distance);
        return true;
    }

    void Press()
    {
        if (!GetPointerWorld(out var point)) return;
        var at = new Vector2(point.X, point.Y);
        var block = FindBlockAt(at, null) ?? FindBoardBlockAt(at);
        if (block is not null) OnBlockInputDown(block);
    }

    /// <summary>
    /// The offer on the board cell under a point: a press anywhere on a cell's plate (its name, description or
    /// price, not only the block's tile) takes the block it offers.
    /// </summary>
    Block? FindBoardBlockAt(Vector2 _Point)
    {
        var board = ChoiceManager.Instance.GetChoiceBoard();
        if (board is null || !board.exists || !board.gameObject.activeInHierarchy) return null;
        for (int i = 0; i < board.m_Slots.Count; i++)
        {
            var cell = board.m_Slots[i];
            if (cell is null || !cell.exists || !cell.gameObject.activeInHierarchy || !cell.Contains(_Point)) continue;
            var block = cell.GetBlock();
            if (block is not null && block.gameObject.activeInHierarchy) return block;
        }
        return null;
    }

    /// <summary>The block under a point, nearest first, leaving out one block (the held one).</summary>
    Block? FindBlockAt(Vector2 _Point, Block? _Except)
    {
        m_Hits.Clear();
        Physics2D.OverlapPoint(_Point, m_BlockMask, m_Hits);
        Block? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < m_Hits.Count; i++)
        {
            var block = m_Hits[i].GetComponentInParent<Block>();
            if (block is null || !block.exists || block == _Except) continue;
            float d = Vector2.DistanceSquared(_Point, m_Hits[i].worldCenter);
            if (d < bestDistance) { bestDistance = d; best = block; }
        }
        m_Hits.Clear();
        return best;
    }

    /// <summary>Tries to pick a block up.</summary>
    public void OnBlockInputDown(Block _Block)
    {
        if (m_HasBlockRule && _Block != m_BlockRule) return;
        if (_Block.IsAttachedToBoard() && !_Block.IsBuyable() && !_Block.IsRVAble() && !_Block.m_RVGranted) return;

        m_IsHolding = true;
        m_HoldBlock = _Block;
        bool fromBoard = _Block.IsAttachedToBoard();
        foreach (var listener in Objects.Listeners<IBlockHold>()) listener.OnBlockHold(_Block, fromBoard);
        onBlockHold?.Invoke(_Block, fromBoard);
        m_FromBoard = fromBoard;
        m_WillSell = false;
        _Block.SetHeld(true);

        var board = ChoiceManager.Instance.GetChoiceBoard();
        if (fromBoard) board?.EnableSellZone(false, "");
        else
        {
            m_SellPrice = _Block.GetSellPrice();
            board?.EnableSellZone(true, m_SellPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (GameManager.IsInGameTutoDone() && BlockDescView.Instance is { } desc)
        {
            desc.Init(_Block);
            desc.Show();
        }

        m_ElligibleMerges.Clear();
        var blocks = AllyManager.Instance.GetBlocks();
        if (blocks is null) return;
        for (int i = 0; i < blocks.Count; i++)
        {
            var other = blocks[i];
            if (other == _Block || other is null || !other.exists || other.IsAttachedToBoard()) continue;
            if (other.GetBlockKey() != _Block.GetBlockKey() || other.GetMergeLevel() != _Block.GetMergeLevel()) continue;
            other.EnableGlow(true, Color.White);
            other.SetGlowAlpha(1f);
            m_ElligibleMerges.Add(other);
        }
    }

    void HoldStep()
    {
        var held = m_HoldBlock!;
        if (GetPointerWorld(out var point)) held.transform.position = new Vector3(point.X, point.Y, point.Z - c_InputZOffset);

        m_Slot = null;
        m_BlockSwap = null;
        m_BlockMerge = null;
        var probe = new Vector2(held.transform.position.X, held.transform.position.Y);
        var hit = FindBlockAt(probe, held);
        if (hit is not null)
        {
            if (m_ElligibleMerges.Contains(hit)) m_BlockMerge = hit;
            else if (held.IsAttachedToSlot() && hit.IsAttachedToSlot()) m_BlockSwap = hit;
        }
        else
        {
            var slot = FindSlotAt(probe);
            if (slot is not null && !slot.IsBusy() && (!m_HasSlotRule || slot == m_SlotRule)) m_Slot = slot;
        }

        if (!m_FromBoard)
        {
            m_Hits.Clear();
            bool willSell = Physics2D.OverlapPoint(probe, m_SellZoneMask, m_Hits) > 0;
            m_Hits.Clear();
            if (willSell != m_WillSell)
            {
                m_WillSell = willSell;
                ChoiceManager.Instance.GetChoiceBoard()?.SetSellZoneActive(willSell);
            }
        }
    }

    Slot? FindSlotAt(Vector2 _Point)
    {
        m_Hits.Clear();
        Physics2D.OverlapPoint(_Point, m_SlotMask, m_Hits);
        Slot? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < m_Hits.Count; i++)
        {
            var slot = m_Hits[i].GetComponentInParent<Slot>();
            if (slot is null) continue;
            float d = Vector2.DistanceSquared(_Point, m_Hits[i].worldCenter);
            if (d < bestDistance) { bestDistance = d; best = slot; }
        }
        m_Hits.Clear();
        return best;
    }

    void Release()
    {
        if (m_HoldBlock is not null && m_HoldBlock.exists) Drop(m_HoldBlock);
        m_IsHolding = false;
        m_HoldBlock = null;
        RaiseSetupChanged();
    }

    static void RaiseSetupChanged()
    {
        foreach (var listener in Objects.Listeners<ISetupChanged>()) listener.OnSetupChanged();
        onSetupChanged?.Invoke();
    }

    // ---- the drop ---------------------------------------------------------------------------------

    void Drop(Block _Block)
    {
        var choices = ChoiceManager.Instance;
        var board = choices?.GetChoiceBoard();
        board?.EnableSellZone(false, "");
        BlockDescView.InstanceIfAny?.Hide();
        _Block.SetHeld(false);

        bool isMerge = m_BlockMerge is not null;
        foreach (var listener in Objects.Listeners<IBlockReleased>()) listener.OnBlockReleased(_Block, m_Slot, isMerge);
        onBlockReleased?.Invoke(_Block, m_Slot, isMerge);

        for (int i = 0; i < m_ElligibleMerges.Count; i++)
            if (m_ElligibleMerges[i] is { } candidate && candidate.exists) candidate.EnableGlow(false, Color.White);
        m_ElligibleMerges.Clear();

        bool moveLocked = m_HasMoveLocked && !m_FromBoard;
        var vibration = VibrationManager.Instance;

        if (m_BlockMerge is not null && m_BlockMerge.exists)
        {
            vibration?.PlayHardHaptic();
            if (!m_FromBoard)
            {
                // Off its slot (its bonuses taken back), it goes back to the pool for a later offer, which starts it over.
                _Block.DetachFromSlot();
                _Block.LeaveBoard();
                GameSystem.ApplyBlockMerge(m_BlockMerge);
            }
            else if (_Block.IsBuyable() || _Block.m_RVGranted)
            {
                int price = _Block.m_RVGranted ? 0 : _Block.GetILCPrice();
                board?.DetachBlock(_Block);
                choices?.OnBlockBought();
                // An offer bought into a merge never served on the track: it goes back to the pool for a later offer.
                _Block.LeaveBoard();
                GameSystem.ApplyBlockMerge(m_BlockMerge);
                if (price > 0) CurrencyManager.Instance.SpendCurrency(GameCurrencyType.InLevel, price);
            }
            else OnRVDrop(_Block, board);
        }
        else if (m_BlockSwap is not null && m_BlockSwap.exists && !moveLocked)
        {
            vibration?.PlayMediumHaptic();
            var target = m_BlockSwap;
            var heldSlot = _Block.GetSlot();
            var targetSlot = target.GetSlot();
            _Block.DetachFromSlot();
            target.DetachFromSlot();
            if (targetSlot is not null) _Block.AttachToSlot(targetSlot, true);
            if (heldSlot is not null)
            {
                target.AttachToSlot(heldSlot, false);
                target.MoveTo(heldSlot.transform.position, m_SwapMoveDuration, m_SwapMoveCurve);
            }
        }
        else if (m_Slot is not null && m_Slot.exists && !moveLocked)
        {
            vibration?.PlayMediumHaptic();
            if (!m_FromBoard)
            {
                _Block.DetachFromSlot();
                _Block.AttachToSlot(m_Slot, true);
            }
            else if (_Block.IsBuyable() || _Block.m_RVGranted)
            {
                int price = _Block.m_RVGranted ? 0 : _Block.GetILCPrice();
                board?.DetachBlock(_Block);
                choices?.OnBlockBought();
                _Block.m_RVGranted = false;
                _Block.AttachToSlot(m_Slot, true);
                if (price > 0) CurrencyManager.Instance.SpendCurrency(GameCurrencyType.InLevel, price);
            }
            else OnRVDrop(_Block, board);
        }
        else if (m_WillSell)
        {
            vibration?.PlayMediumHaptic();
            CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, m_SellPrice, true, true, _Block.transform.position);
            _Block.DetachFromSlot();
            _Block.LeaveBoard();
        }
        else
        {
            ReturnBlock(_Block, board);
        }

        m_Slot = null;
        m_BlockSwap = null;
        m_BlockMerge = null;
        m_WillSell = false;
    }

    /// <summary>A block from a slot goes back to its slot, a board block to its cell.</summary>
    void ReturnBlock(Block _Block, ChoiceBoard? _Board)
    {
        if (_Board is null) return;
        var slot = _Block.GetSlot();
        if (!m_FromBoard && slot is not null && slot.exists) _Board.ReturnBlockToSlot(_Block, slot);
        else _Board.ReturnBlockToBoard(_Block);
    }

    /// <summary>The item the video request names.</summary>
    public const string c_PremiumBlockItem = "PremiumBlock";

    /// <summary>
    /// An unaffordable board block dropped on a slot or a partner: when it is the board's video offer, the drop
    /// waits where it is for a rewarded video (inputs wait with it); otherwise the block goes back to its cell.
    /// </summary>
    void OnRVDrop(Block _Block, ChoiceBoard? _Board)
    {
        if (!_Block.IsRVAble()) { ReturnBlock(_Block, _Board); return; }
        m_RVSlot = m_Slot;
        m_RVBlock = _Block;
        m_RVBlockMerge = m_BlockMerge;
        m_OnPremiumBlockRV ??= OnPremiumBlockRVAnswer;
        if (AdManager.Instance is { } ads) ads.ShowRV(Wendhold.Publisher.RewardedAdCategory.Level, Wendhold.Publisher.RewardedAdSource.NormalLevel, c_PremiumBlockItem, m_OnPremiumBlockRV);
        else m_OnPremiumBlockRV(false);
    }

    Action<bool>? m_OnPremiumBlockRV;

    /// <summary>
    /// The video's answer for a pending drop. Watched: the block is placed on its slot (or merged into its
    /// partner) without payment. The slot or partner is checked again first: when it was taken or changed in
    /// the meantime, or the placement is no longer open, the block stays on the board as an offer already paid
    /// for, free to take, and the board is kept until it is taken. Not watched: the block goes back to its cell.
    /// An answer with no drop pending (a late one) changes nothing.
    /// </summary>
    public void OnPremiumBlockRVAnswer(bool _Granted)
    {
        var block = m_RVBlock;
        var merge = m_RVBlockMerge;
        var slot = m_RVSlot;
        m_RVBlock = null;
        m_RVBlockMerge = null;
        m_RVSlot = null;
        if (block is null || !block.exists || !block.IsAttachedToBoard()) return;
        var choices = ChoiceManager.Instance;
        var board = choices?.GetChoiceBoard();
        if (!_Granted)
        {
            board?.ReturnBlockToBoard(block);
            return;
        }

        block.PlayRVAnim();
        block.m_IsRVAble = false;
        bool open = m_IsPlaying && !IsLocked();
        bool toMerge = merge is not null;
        bool canPlace = open && (toMerge
            ? merge!.exists && merge.IsAttachedToSlot() && merge.GetBlockKey() == block.GetBlockKey() && merge.GetMergeLevel() == block.GetMergeLevel()
            : slot is not null && slot.exists && !slot.IsBusy() && (!m_HasSlotRule || slot == m_SlotRule));
        if (canPlace)
        {
            var placedOn = toMerge ? null : slot;
            foreach (var listener in Objects.Listeners<IRVBlockPlaced>()) listener.OnRVBlockPlaced(block, placedOn, toMerge);
            onRVBlockPlaced?.Invoke(block, placedOn, toMerge);
            board?.DetachBlock(block);
            choices?.OnBlockBought();
            if (toMerge)
            {
                block.LeaveBoard();
                GameSystem.ApplyBlockMerge(merge!);
            }
            else block.AttachToSlot(slot!, true);
        }
        else
        {
            block.m_RVGranted = true;
            if (choices is not null) choices.m_KeepBoard = true;
            board?.ReturnBlockToBoard(block);
            board?.Refresh();
        }
        choices?.OnPremiumBlockRVGranted();
        RaiseSetupChanged();
    }
}

/// <summary>Hears <see cref="InputManager.onSetupChanged"/>: the blocks on the slots may have changed.</summary>
public interface ISetupChanged { void OnSetupChanged(); }

/// <summary>Hears <see cref="InputManager.onBlockHold"/>: a block was picked up.</summary>
public interface IBlockHold { void OnBlockHold(Block _Block, bool _FromBoard); }

/// <summary>Hears <see cref="InputManager.onBlockReleased"/>: a held block was released, before the drop takes effect.</summary>
public interface IBlockReleased { void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge); }

/// <summary>Hears <see cref="InputManager.onRVBlockPlaced"/>: a block released for a video was placed once it was watched.</summary>
public interface IRVBlockPlaced { void OnRVBlockPlaced(Block _Block, Slot? _Slot, bool _IsMerge); }
