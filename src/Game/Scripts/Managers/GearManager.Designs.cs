namespace Wendhold.Game;

/// <summary>Gear designs: the currency each slot's level-ups are paid with.</summary>
public partial class GearManager
{
    /// <summary>Designs of one slot type (passes, daily offers, the conversion deal): one reward card, saved at once.</summary>
    public void EarnDesigns(GearSlotType _SlotType, int _Amount)
    {
        RewardManager.Instance.RegisterGearDesignReward(_SlotType, _Amount);
        SaveManager.SetGearCurrency(_SlotType, AddClamped(SaveManager.GetGearCurrency(_SlotType), _Amount));
        PlayerPrefSystem.ForceSave();
        RefreshPanelGearUI();
        RefreshVisibleGearView();
    }
}
