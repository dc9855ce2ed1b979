/*
 * Checks the stat rules of GameSystem by value, along with unit life, stat texts, placeholders,
 * card values and feature arrays, without starting a scene. Permanent stats live in a table of
 * floats and temporary ones in a table of TempStatModifier lists; both are passed by ref and may
 * start as null, so the first Apply call creates them. GetStat takes the permanent value and runs
 * the temporary records over it. RefreshTempStatModifiers counts the timed records down and fires
 * their callbacks, and ReleaseTempStats gives a table up for the next holder. The expected numbers
 * depend on the order of the Apply calls inside a test.
 */
namespace Wendhold.Game.Tests;

public class StatModelTests
{
    /// <summary>
    /// Gives a null of the full table type, so that var in the tests declares a nullable local that
    /// can be passed by ref. The first ApplyTempStatModifier then has to create the table itself.
    /// </summary>
    static Dictionary<string, List<TempStatModifier>>? Temps() => null;

    /// <summary>
    /// A temporary modifier needs a permanent value to work on. The +5 offset is recorded, yet with
    /// no "Speed" key in stats the read gives 0 rather than 5, and HasStat looks at the permanent
    /// table alone.
    /// </summary>
    [Fact]
    public void A_key_with_only_temporary_modifiers_reads_0()
    {
        Dictionary<string, float>? stats = null;
        var temps = Temps();
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 1, 5f, ModifierType.OFFSET, false, 0f);
        Assert.Equal(0f, GameSystem.GetStat(stats, temps, "Speed"));
        Assert.False(GameSystem.HasStat(stats, "Speed"));
    }

    /// <summary>
    /// Records act one after the other on the running value, not grouped by type. From a base of
    /// 10, offset then multiplier gives (10 + 5) * 2 = 30, while the reverse gives 10 * 2 + 5 = 25.
    /// In the last two rows the first record is skipped, leaving 10 + 5 = 15 and 10 * 3 = 30.
    /// </summary>
    [Theory]
    [InlineData(ModifierType.OFFSET, 5f, ModifierType.MULTIPLIER, 2f, 30f)]
    [InlineData(ModifierType.MULTIPLIER, 2f, ModifierType.OFFSET, 5f, 25f)]
    [InlineData(ModifierType.OVERRIDE, 99f, ModifierType.OFFSET, 5f, 15f)]       // OVERRIDE and OFFSET_PERCENT records do not act on reads
    [InlineData(ModifierType.OFFSET_PERCENT, 1f, ModifierType.MULTIPLIER, 3f, 30f)]
    public void Temporary_modifiers_act_in_insertion_order(ModifierType first, float a, ModifierType second, float b, float expected)
    {
        Dictionary<string, float>? stats = null;
        // OVERRIDE creates the key whether or not it exists, which makes it the way to set a base
        // value here.
        GameSystem.ApplyStatModifier(ref stats, "Damage", 10f, ModifierType.OVERRIDE);
        var temps = Temps();
        GameSystem.ApplyTempStatModifier(ref temps, "Damage", 1, a, first, false, 0f);
        GameSystem.ApplyTempStatModifier(ref temps, "Damage", 2, b, second, false, 0f);
        Assert.Equal(expected, GameSystem.GetStat(stats, temps, "Damage"));
    }

    /// <summary>
    /// On an absent key OFFSET and OVERRIDE create the entry, while MULTIPLIER and OFFSET_PERCENT
    /// leave it absent because there is nothing to scale. On a present 10, an OFFSET_PERCENT of 0.5
    /// adds half of the current value: 10 + 10 * 0.5 = 15.
    /// </summary>
    [Theory]
    [InlineData(false, ModifierType.OFFSET, 4f, true, 4f)]
    [InlineData(false, ModifierType.MULTIPLIER, 4f, false, 0f)]
    [InlineData(false, ModifierType.OFFSET_PERCENT, 0.5f, false, 0f)]
    [InlineData(false, ModifierType.OVERRIDE, 7f, true, 7f)]
    [InlineData(true, ModifierType.OFFSET, 4f, true, 14f)]
    [InlineData(true, ModifierType.MULTIPLIER, 4f, true, 40f)]
    [InlineData(true, ModifierType.OFFSET_PERCENT, 0.5f, true, 15f)]
    [InlineData(true, ModifierType.OVERRIDE, 7f, true, 7f)]
    public void Permanent_rule_by_type_on_present_and_absent_keys(bool present, ModifierType type, float value, bool hasAfter, float expected)
    {
        Dictionary<string, float>? stats = null;
        if (present) GameSystem.ApplyStatModifier(ref stats, "Armor", 10f, ModifierType.OVERRIDE);
        GameSystem.ApplyStatModifier(ref stats, "Armor", value, type);
        Assert.Equal(hasAfter, GameSystem.HasStat(stats, "Armor"));
        Assert.Equal(expected, GameSystem.GetStat(stats, "Armor"));
        // ComputeStatModifier takes the current value as an argument, so it is compared only in
        // the rows that have one. It must agree with what ApplyStatModifier stored.
        Assert.Equal(expected, present ? GameSystem.ComputeStatModifier("Armor", 10f, value, type) : expected);
    }

    /// <summary>
    /// The range is applied to the result after the modifier: 0 + 40 is cut to 25. A multiplier on
    /// the absent "Other" stores nothing, and the minimum of 5 must not bring the key into being
    /// either.
    /// </summary>
    [Fact]
    public void The_range_clamps_only_a_present_key()
    {
        Dictionary<string, float>? stats = null;
        GameSystem.ApplyStatModifier(ref stats, "Speed", 40f, ModifierType.OFFSET, true, 0f, 25f);
        Assert.Equal(25f, GameSystem.GetStat(stats, "Speed"));
        GameSystem.ApplyStatModifier(ref stats, "Other", 2f, ModifierType.MULTIPLIER, true, 5f, 6f);
        Assert.False(GameSystem.HasStat(stats, "Other"));
    }

    /// <summary>
    /// A record is identified by stat key and source identifier together. Applying again from
    /// source 7 replaces its type and value where it stands, and the remaining time becomes the
    /// larger of 5 and 1.
    /// </summary>
    [Fact]
    public void Reapplying_from_one_source_updates_in_place_and_keeps_the_longer_time()
    {
        Dictionary<string, float>? stats = null;
        GameSystem.ApplyStatModifier(ref stats, "Speed", 10f, ModifierType.OVERRIDE);
        var temps = Temps();
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 7, 2f, ModifierType.MULTIPLIER, true, 5f);
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 8, 3f, ModifierType.OFFSET, true, 5f);
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 7, 4f, ModifierType.OFFSET, true, 1f);
        var list = temps!["Speed"];
        Assert.Equal(2, list.Count);
        Assert.Equal(7, list[0].m_Identifier);           // kept its place
        Assert.Equal(ModifierType.OFFSET, list[0].m_ModifierType);
        Assert.Equal(4f, list[0].m_Value);
        Assert.Equal(5f, list[0].m_RemTime);             // the longer time stays
        // Base 10, then +4 from source 7 and +3 from source 8. Had the old multiplier of 2
        // survived next to the new record, the result would be higher. Removing source 7 leaves 10
        // + 3 = 13.
        Assert.Equal(17f, GameSystem.GetStat(stats, temps, "Speed"));
        GameSystem.UnapplyTempStatModifier(ref temps, "Speed", 7);
        Assert.Equal(13f, GameSystem.GetStat(stats, temps, "Speed"));
        Assert.True(GameSystem.HasTempStat(ref temps, "Speed", 8));
        Assert.False(GameSystem.HasTempStat(ref temps, "Speed", 7));
    }

    /// <summary>
    /// The times 0.5 and 0.25 are exact in binary, so two steps land on exactly 0 and the test
    /// covers the boundary itself, not a value slightly below it.
    /// </summary>
    [Fact]
    public void A_timer_reaching_exactly_0_expires_in_that_frame_and_calls_back_once()
    {
        var temps = Temps();
        var calls = new List<string>();
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 1, 2f, ModifierType.MULTIPLIER, true, 0.5f, k => calls.Add(k));
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 2, 2f, ModifierType.MULTIPLIER, false, 0f, k => calls.Add("untimed"));
        GameSystem.RefreshTempStatModifiers(temps, 0.25f);
        Assert.Empty(calls);
        GameSystem.RefreshTempStatModifiers(temps, 0.25f);
        Assert.Equal(new[] { "Speed" }, calls);
        // A hundred more seconds show two things: the expired record does not call back again, and
        // the untimed one is not counted down although its time was given as 0.
        for (int i = 0; i < 100; i++) GameSystem.RefreshTempStatModifiers(temps, 1f);
        Assert.Equal(new[] { "Speed" }, calls);
        Assert.Single(temps!["Speed"]);
        Assert.False(temps["Speed"][0].m_IsTimed);
    }

    /// <summary>
    /// The callbacks capture the local temps and change the very table that
    /// RefreshTempStatModifiers is walking. The walk therefore has to cope with records that
    /// vanish, are replaced, or appear under a new key during a callback.
    /// </summary>
    [Fact]
    public void Expiry_callbacks_that_change_the_tables_neither_skip_nor_repeat_records()
    {
        var temps = Temps();
        var calls = new List<string>();
        // A expires and removes B (expiring in the same frame): B is not counted down or called afterwards.
        // C expires and re-applies itself and adds D: neither runs down again in this frame.
        // E expires after the others and is still reached although the list shrank under it.
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 1, 1f, ModifierType.OFFSET, true, 0.1f, k =>
        {
            calls.Add("A");
            GameSystem.UnapplyTempStatModifier(ref temps, "Speed", 2);
        });
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 2, 1f, ModifierType.OFFSET, true, 0.1f, k => calls.Add("B"));
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 3, 1f, ModifierType.OFFSET, true, 0.1f, k =>
        {
            calls.Add("C");
            GameSystem.ApplyTempStatModifier(ref temps, "Speed", 3, 1f, ModifierType.OFFSET, true, 0.1f, _ => calls.Add("C2"));
            GameSystem.ApplyTempStatModifier(ref temps, "Damage", 4, 1f, ModifierType.OFFSET, true, 0.1f, _ => calls.Add("D"));
        });
        GameSystem.ApplyTempStatModifier(ref temps, "Speed", 5, 1f, ModifierType.OFFSET, true, 0.1f, k => calls.Add("E"));
        // The step equals the records' full time, so all four timed records are due in this one
        // call and the outcome depends only on how the walk treats the changes.
        GameSystem.RefreshTempStatModifiers(temps, 0.1f);
        Assert.Equal(new[] { "A", "C", "E" }, calls);
        Assert.Single(temps!["Speed"]);                     // the re-applied C
        // An untouched 0.1 shows that the record added during the walk was not counted down by it.
        // If it had been, it would have expired at once and "C2" would be in the calls already.
        Assert.Equal(0.1f, temps["Speed"][0].m_RemTime);
        GameSystem.RefreshTempStatModifiers(temps, 0.1f);
        Assert.Equal(new[] { "A", "C", "E", "C2", "D" }, calls);
    }

    /// <summary>
    /// Tables are reused between holders. ReleaseTempStats empties the table and sets the caller's
    /// variable to null, and the next Apply on a null variable takes that same table instead of a
    /// new one.
    /// </summary>
    [Fact]
    public void A_released_table_serves_the_next_holder_empty_and_the_one_that_let_it_go_has_none()
    {
        var stats = new Dictionary<string, float>(StringComparer.Ordinal) { ["Speed"] = 2f };
        Dictionary<string, List<TempStatModifier>>? first = null, second = null;
        GameSystem.ApplyTempStatModifier(ref first, "Speed", 1, 0.5f, ModifierType.MULTIPLIER, false, 0f);
        GameSystem.ApplyTempStatModifier(ref first, "Damage", 1, 3f, ModifierType.OFFSET, true, 1f);
        // A second reference is kept because the release clears first, and the identity check
        // below needs the old object.
        var table = first;
        GameSystem.ReleaseTempStats(ref first);
        Assert.Null(first);
        Assert.Equal(2f, GameSystem.GetStat(stats, first, "Speed"));
        GameSystem.ApplyTempStatModifier(ref second, "Speed", 7, 0.25f, ModifierType.MULTIPLIER, false, 0f);
        Assert.Same(table, second);
        Assert.Equal(new[] { "Speed" }, second!.Keys);          // nothing of the first holder's is left
        // Only the new multiplier acts: 2 * 0.25 = 0.5. A leftover 0.5 from the first holder would
        // have made it 0.25.
        Assert.Equal(0.5f, GameSystem.GetStat(stats, second, "Speed"));
    }

    /// <summary>
    /// While a refresh is running, a release clears the table but does not take it from its holder,
    /// even when it is not the table being walked. Here walking's callback releases other, which
    /// keeps the same object, now empty, so no new holder can receive it in the middle of the walk.
    /// </summary>
    [Fact]
    public void A_table_released_inside_an_expiry_callback_is_only_emptied()
    {
        Dictionary<string, List<TempStatModifier>>? walking = null, other = null;
        GameSystem.ApplyTempStatModifier(ref other, "Speed", 2, 0.5f, ModifierType.MULTIPLIER, false, 0f);
        GameSystem.ApplyTempStatModifier(ref walking, "Speed", 1, 0.5f, ModifierType.MULTIPLIER, true, 0.1f,
            _ => GameSystem.ReleaseTempStats(ref other));
        var table = other;
        GameSystem.RefreshTempStatModifiers(walking, 0.1f);
        Assert.Same(table, other);
        Assert.Empty(other!);
    }

    /// <summary>
    /// Life follows the change in TotalLife rather than its ratio: 40 of 100 becomes 90 of 150
    /// (+50), and 80 of 100 becomes 30 of 50 (-50).
    /// </summary>
    [Theory]
    [InlineData(100f, 40f, 150f, 90f)]
    [InlineData(100f, 80f, 50f, 30f)]
    public void Raising_and_lowering_total_life_moves_life_by_the_same_amount(float total, float life, float newTotal, float expectedLife)
    {
        var unit = new BaseHolder();
        unit.ApplyStatModifier("TotalLife", total, ModifierType.OVERRIDE);
        // Setting TotalLife on a new unit fills Life up to it, so the test must lower Life
        // afterwards to get a partly hurt unit.
        Assert.Equal(total, unit.GetStat("Life"));
        unit.ApplyStatModifier("Life", life, ModifierType.OVERRIDE);
        unit.ApplyStatModifier("TotalLife", newTotal, ModifierType.OVERRIDE);
        Assert.Equal(expectedLife, unit.GetStat("Life"));
    }

    /// <summary>
    /// The cap works on one side: 500 is cut to 100, but 100 - 130 stays at -30. Code that reads
    /// Life must expect negative values.
    /// </summary>
    [Fact]
    public void Life_never_goes_above_total_life_but_may_go_below_zero()
    {
        var unit = new BaseHolder();
        unit.ApplyStatModifier("TotalLife", 100f, ModifierType.OVERRIDE);
        unit.ApplyStatModifier("Life", 500f, ModifierType.OVERRIDE);
        Assert.Equal(100f, unit.GetStat("Life"));
        unit.ApplyStatModifier("Life", -130f, ModifierType.OFFSET);
        Assert.Equal(-30f, unit.GetStat("Life"));
        Assert.False(GameSystem.IsUnitFullLife(unit));
    }

    /// <summary>
    /// With isMultiplier the text shows the distance from 1, so 0.5 reads -50% and 1.25 reads +25%;
    /// without it 0.1 reads 10%. Without displaySign the minus is dropped too, so -3 reads "3". The
    /// sign is settled after rounding to two decimals, which is why 0.99999, or -0.001%, reads
    /// plain "0%".
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, true, true, "-50%")]
    [InlineData(1.25f, true, true, true, "+25%")]
    [InlineData(0.1f, true, false, false, "10%")]
    [InlineData(0f, false, false, true, "0")]
    [InlineData(1.234f, false, false, false, "1.23")]
    [InlineData(-3f, false, false, false, "3")]
    [InlineData(-3f, false, false, true, "-3")]
    [InlineData(2.5f, false, false, false, "2.5")]
    [InlineData(-0.001f, false, false, true, "0")]        // never "-0"
    [InlineData(0.001f, false, false, true, "0")]         // no "+0" either
    [InlineData(0.99999f, true, true, true, "0%")]
    [InlineData(1234.5f, false, false, false, "1234.5")]  // invariant: no group separator, a point
    public void Stat_texts(float value, bool toPercent, bool isMultiplier, bool displaySign, string expected)
        => Assert.Equal(expected, GameSystem.GetFormatedStatValue(value, toPercent, isMultiplier, displaySign));

    [Theory]
    [InlineData("Deals {Damage} damage", "Damage", true)]
    [InlineData("{Damage}", "Damage", true)]
    [InlineData("{Dam} and {Damage}", "Damage", true)]      // a later brace holds it
    [InlineData("{DamageFactor}", "Damage", false)]          // a longer key that starts with it
    [InlineData("{Damage", "Damage", false)]                 // no closing brace, at the end
    [InlineData("Damage}", "Damage", false)]                 // no opening brace
    [InlineData("{{Damage}}", "Damage", true)]
    [InlineData("{damage}", "Damage", false)]                // keys are matched exactly
    [InlineData("no braces", "Damage", false)]
    [InlineData("an empty {} placeholder", "", true)]
    [InlineData("{x}", "", false)]
    public void A_text_holds_a_placeholder_only_where_its_key_sits_between_braces(string text, string key, bool expected)
    {
        Assert.Equal(expected, Placeholders.Holds(text, key));
        // A plain search for the key wrapped in braces is the reference: Holds must give the same
        // answer, and the check also guards against a wrong expectation in a row.
        Assert.Equal(text.Contains("{" + key + "}", StringComparison.Ordinal), Placeholders.Holds(text, key));
    }

    /// <summary>
    /// Alpha is left out of the tag, so the 0.2 has no effect. The green 0.5 * 255 = 127.5 becomes
    /// 128, which is 80 in hexadecimal.
    /// </summary>
    [Fact]
    public void Colour_tags_carry_six_hexadecimal_digits()
        => Assert.Equal("<color=#FF8000>x</color>", GameSystem.GetColorizedText("x", new Wendhold.Engine.Rendering.Color(1f, 0.5f, 0f, 0.2f)));

    /// <summary>
    /// Picks count from 0. Index 2 is the last of the three values, and indexes 3 and 10 lie past
    /// the end and fall back to it instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 3f)]
    [InlineData(3, 3f)]
    [InlineData(10, 3f)]
    public void A_card_parameter_repeats_its_last_value_for_later_picks(int pickIndex, float expected)
    {
        var enabler = new CardFeatureEnabler { m_Parameters = { new CardFeatureEnabler.FeatureParameter { m_Values = { 1f, 2f, 3f } } } };
        Assert.Equal(expected, enabler.GetParamValue(0, pickIndex, 0));
    }

    /// <summary>
    /// Levels count from 0, so the tenth is index 9, where the first offset starts. Each offset is
    /// the whole amount and not a further step: index 19 gives 10 + 2 = 12, not 10 + 1 + 2. Past
    /// the last offset, as at 40, the last one stays in force.
    /// </summary>
    [Theory]
    [InlineData(8, 10f)]
    [InlineData(9, 11f)]
    [InlineData(18, 11f)]
    [InlineData(19, 12f)]
    [InlineData(25, 12f)]
    [InlineData(40, 12f)]
    public void Card_values_take_one_total_offset_per_ten_levels(int level, float expected)
    {
        var mod = new CardStatModifier { m_Value = 10f, m_ValueOffsets = new List<float> { 1f, 2f } };
        Assert.Equal(expected, mod.GetValue(level));
    }

    /// <summary>
    /// EnableFeature keeps the caller's array itself, so a later change to that array would show
    /// through the table. Reading from a null table gives null, and disabling a feature twice is
    /// allowed.
    /// </summary>
    [Fact]
    public void Feature_arrays_are_stored_as_given_and_absent_reads_are_empty()
    {
        Dictionary<string, float[]>? features = null;
        Assert.Null(GameSystem.GetFeature(ref features, "BlockSpike"));
        var p = new[] { 0.5f };
        GameSystem.EnableFeature(ref features, "BlockSpike", p);
        Assert.Same(p, GameSystem.GetFeature(ref features, "BlockSpike"));
        GameSystem.DisableFeature(ref features, "BlockSpike");
        GameSystem.DisableFeature(ref features, "BlockSpike");
        Assert.False(GameSystem.HasFeature(ref features, "BlockSpike"));
    }

}
