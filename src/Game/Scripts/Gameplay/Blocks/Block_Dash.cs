namespace Wendhold.Game;

/// <summary>
/// Each firing speeds the hero up by "DashSpeedFactor" for "DashDuration" seconds (its trail shows), under the
/// block's own identifier, so a second firing renews the boost and two dash blocks stack. The Mad Scientist's vials
/// may come faster during it (a card's feature).
/// </summary>
public sealed class Block_Dash : Block
{
    [StatKey] public const string c_StatDashDuration = "DashDuration";
    [StatKey] public const string c_StatDashSpeedFactor = "DashSpeedFactor";

    public override void Fire(Ally _Ally)
    {
        if (_Ally is null || !_Ally.exists) return;
        PlayFireFX();
        int id = gameObject.instanceId;
        float duration = GetStat(c_StatDashDuration);
        _Ally.ApplyTempStatModifier(Constants.c_StatSpeed, id, GetStat(c_StatDashSpeedFactor), ModifierType.MULTIPLIER, true, duration);
        if (_Ally is Ally_MadScientist && _Ally.HasFeature(Ally_MadScientist.c_FeatureAttackSpeedBoostOnDash)
            && _Ally.GetFeature(Ally_MadScientist.c_FeatureAttackSpeedBoostOnDash) is { Length: >= 2 } p && p[1] != 0f)
            _Ally.ApplyTempStatModifier(Ally_MadScientist.c_StatPoisonVialCooldown, id, 1f / p[1], ModifierType.MULTIPLIER, true, p[0]);
    }
}
