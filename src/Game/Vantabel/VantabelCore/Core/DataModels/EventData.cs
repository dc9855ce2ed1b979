/*
 * Turns an event's parameter set into a flat record with numbered key and value fields for
 * strings, ints and doubles. A caller fills the plain fields itself and passes a Params to
 * MapParams, which walks the three dictionaries in turn and hands each entry to the slot method of
 * its type. Each type counts its slots from 1, so eight strings leave the int and double slots
 * free. The count in Params, the numbered fields and the switch cases must stay in step.
 */
namespace Wendhold.Publisher;

/// <summary>An analytics event: the header, then the event fields, in this order on the wire.</summary>
public sealed class EventData : BaseData
{
    public string? type;
    public int level;
    public string? level_id;
    public long level_time;
    public float ltv;
    /// <summary>
    /// On a new record a null key marks an unused slot. The value can't show that: value_int3 is 0
    /// both when unused and when 0 was set.
    /// </summary>
    public string? key_string1;
    public string? value_string1;
    public string? key_string2;
    public string? value_string2;
    public string? key_string3;
    public string? value_string3;
    public string? key_string4;
    public string? value_string4;
    public string? key_string5;
    public string? value_string5;
    public string? key_string6;
    public string? value_string6;
    public string? key_string7;
    public string? value_string7;
    public string? key_string8;
    public string? value_string8;
    public string? key_int1;
    public int value_int1;
    public string? key_int2;
    public int value_int2;
    public string? key_int3;
    public int value_int3;
    public string? key_int4;
    public int value_int4;
    public string? key_int5;
    public int value_int5;
    public string? key_int6;
    public int value_int6;
    public string? key_int7;
    public int value_int7;
    public string? key_int8;
    public int value_int8;
    public string? key_double1;
    public double value_double1;
    public string? key_double2;
    public double value_double2;
    public string? key_double3;
    public double value_double3;
    public string? key_double4;
    public double value_double4;
    public string? key_double5;
    public double value_double5;
    public string? key_double6;
    public double value_double6;
    public string? key_double7;
    public double value_double7;
    public string? key_double8;
    public double value_double8;
    public string? custom_data;

    /// <summary>Puts the set's entries into the numbered slots in insertion order; past the eighth they are dropped.</summary>
    public void MapParams(Params parameters)
    {
        // Copied even when null, so a second call replaces the earlier text. The slots differ:
        // those without an entry in this set keep what they held.
        custom_data = parameters.customData;
        int i = 1;
        // The dictionaries are public, so the limit is checked here as well as in Params.Set. The
        // slot number is passed before it is raised: entries "a" and "b" go to slots 1 and 2 and
        // leave i at 3, while a ninth entry meets i = 9 and ends the loop.
        foreach (var kv in parameters.stringVals) { if (i > Params.MaxParameterCount) break; SlotString(i++, kv.Key, kv.Value); }
        i = 1;
        foreach (var kv in parameters.intVals) { if (i > Params.MaxParameterCount) break; SlotInt(i++, kv.Key, kv.Value); }
        i = 1;
        foreach (var kv in parameters.doubleVals) { if (i > Params.MaxParameterCount) break; SlotDouble(i++, kv.Key, kv.Value); }
    }

    /// <summary>
    /// A slot outside 1 to 8 matches no case and is ignored. Raising Params.MaxParameterCount alone
    /// would therefore lose the extra entries here without an error. The value may be null under a
    /// key that is set.
    /// </summary>
    void SlotString(int slot, string key, string? value)
    {
        switch (slot)
        {
            case 1: key_string1 = key; value_string1 = value; break;
            case 2: key_string2 = key; value_string2 = value; break;
            case 3: key_string3 = key; value_string3 = value; break;
            case 4: key_string4 = key; value_string4 = value; break;
            case 5: key_string5 = key; value_string5 = value; break;
            case 6: key_string6 = key; value_string6 = value; break;
            case 7: key_string7 = key; value_string7 = value; break;
            case 8: key_string8 = key; value_string8 = value; break;
        }
    }

    /// <summary>
    /// Key and value are written together, so a stored 0 is still known by its key.
    /// </summary>
    void SlotInt(int slot, string key, int value)
    {
        switch (slot)
        {
            case 1: key_int1 = key; value_int1 = value; break;
            case 2: key_int2 = key; value_int2 = value; break;
            case 3: key_int3 = key; value_int3 = value; break;
            case 4: key_int4 = key; value_int4 = value; break;
            case 5: key_int5 = key; value_int5 = value; break;
            case 6: key_int6 = key; value_int6 = value; break;
            case 7: key_int7 = key; value_int7 = value; break;
            case 8: key_int8 = key; value_int8 = value; break;
        }
    }

    /// <summary>
    /// Follows the same slot rule as the string and int versions; a new slot needs its two fields
    /// and a case here.
    /// </summary>
    void SlotDouble(int slot, string key, double value)
    {
        switch (slot)
        {
            case 1: key_double1 = key; value_double1 = value; break;
            case 2: key_double2 = key; value_double2 = value; break;
            case 3: key_double3 = key; value_double3 = value; break;
            case 4: key_double4 = key; value_double4 = value; break;
            case 5: key_double5 = key; value_double5 = value; break;
            case 6: key_double6 = key; value_double6 = value; break;
            case 7: key_double7 = key; value_double7 = value; break;
            case 8: key_double8 = key; value_double8 = value; break;
        }
    }
}
