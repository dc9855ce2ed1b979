namespace Wendhold.Game;

/// <summary>Each firing opens an in-level card pick of one card at merge level 0, two at level 1, three from level 2 on.</summary>
public sealed class Block_BonusChoice : Block
{
    /// <summary>Cards offered at a merge level.</summary>
    public static int GetCardCount(int _MergeLevel) => Math.Clamp(_MergeLevel + 1, 1, 3);

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        CardManager.Instance.TriggerChoice(GetCardCount(GetMergeLevel()));
    }
}
