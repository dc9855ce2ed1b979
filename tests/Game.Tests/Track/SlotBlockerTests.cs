/*
 * Holds SlotBlockers.Choose to a plain second version of the same choice, and SeededRandom to a
 * generator written out here. Subtractive is first compared with the engine's generator draw by
 * draw; Reference then uses it to pick slots from a shrinking candidate list, and its result must
 * equal Choose's in content and order. The remaining tests check the rules directly: the same
 * chapter gives the same slots, neighbours on the ring are not both blocked, and blockers without
 * room are dropped.
 */
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class SlotBlockerTests
{
    /// <summary>The subtractive generator written out, to hold the engine's seeded generator to it.</summary>
    sealed class Subtractive
    {
        const int MBIG = int.MaxValue;
        readonly int[] m_Table = new int[56];
        int m_Next, m_NextP = 21;

        public Subtractive(int seed)
        {
            // Math.Abs throws on int.MinValue, which has no positive counterpart, so that seed is
            // treated as int.MaxValue.
            int mj = 161803398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
            m_Table[55] = mj;
            int mk = 1;
            for (int i = 1; i < 55; i++)
            {
                // 21 and 55 share no factor, so i from 1 to 54 reaches each index from 1 to 54
                // once: 21, 42, 8, 29 and so on. Index 55 was filled above and index 0 stays
                // unused.
                int ii = 21 * i % 55;
                m_Table[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += MBIG;
                mj = m_Table[ii];
            }
            for (int k = 0; k < 4; k++)
                for (int i = 1; i < 56; i++)
                {
                    // The partner index wraps within 1 to 55: i = 1 takes 32, i = 25 takes 1.
                    // Entries are changed in place, so later ones already use new values and the
                    // loop order matters.
                    m_Table[i] -= m_Table[1 + (i + 30) % 55];
                    if (m_Table[i] < 0) m_Table[i] += MBIG;
                }
        }

        int Sample()
        {
            if (++m_Next >= 56) m_Next = 1;
            if (++m_NextP >= 56) m_NextP = 1;
            int r = m_Table[m_Next] - m_Table[m_NextP];
            // Keeps the sample below MBIG, so that Next scales a fraction below 1 and stays under
            // max.
            if (r == MBIG) r--;
            if (r < 0) r += MBIG;
            m_Table[m_Next] = r;
            return r;
        }

        public int Next(int min, int max) => min + (int)(Sample() * (1.0 / MBIG) * (max - min));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123456)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Seeded_generator_is_the_subtractive_generator(int seed)
    {
        var engine = new SeededRandom(seed);
        var reference = new Subtractive(seed);
        for (int n = 0; n < 200; n++)
        {
            // Ranges run from 1 to 17 and repeat. A range of 1 can only give 0 but still uses up a
            // draw, so both generators stay in step.
            int range = 1 + n % 17;
            Assert.Equal(reference.Next(0, range), engine.Next(0, range));
        }
    }

    /// <summary>The choice written out against the reference generator, candidate list and all.</summary>
    static List<int> Reference(int chapter, int slots, int blockers)
    {
        var random = new Subtractive(chapter);
        var candidates = Enumerable.Range(0, slots).ToList();
        var chosen = new List<int>();
        foreach (var _ in Enumerable.Range(0, blockers))
        {
            if (candidates.Count == 0) break;
            // The draw is a position in the remaining candidates, not a slot number. With 4 slots
            // and 0 chosen, only slot 2 is left, and the next draw from a range of 1 picks it.
            int i = candidates[random.Next(0, candidates.Count)];
            candidates.Remove(i);
            // Adding slots before the modulo keeps slot 0's left neighbour from becoming -1.
            // Removing a number that is already gone does nothing, which covers rings of one or
            // two slots.
            candidates.Remove((i + slots - 1) % slots);
            candidates.Remove((i + 1) % slots);
            chosen.Add(i);
        }
        return chosen;
    }

    [Fact]
    public void Blockers_over_many_chapters_and_slot_counts()
    {
        var result = new List<int>();
        var again = new List<int>();
        for (int chapter = 0; chapter < 300; chapter++)
            for (int slots = 1; slots <= 16; slots++)
                for (int blockers = 0; blockers <= 6; blockers++)
                {
                    // The same list is passed on each round, so Choose has to replace the earlier
                    // contents for the comparison to hold.
                    SlotBlockers.Choose(chapter, slots, blockers, result);
                    Assert.Equal(Reference(chapter, slots, blockers), result);

                    SlotBlockers.Choose(chapter, slots, blockers, again);
                    Assert.Equal(result, again); // the same every time for a chapter

                    Assert.Equal(result.Count, result.Distinct().Count());
                    Assert.All(result, i => Assert.InRange(i, 0, slots - 1));
                    // On a ring of one slot the neighbour of slot 0 is slot 0 itself, so the check
                    // would reject the blocker it starts from.
                    if (slots >= 3)
                        foreach (int i in result)
                        {
                            Assert.DoesNotContain((i + 1) % slots, result);
                            Assert.DoesNotContain((i + slots - 1) % slots, result);
                        }
                    // At most one blocker per two slots of the ring (extra blockers are dropped).
                    Assert.True(result.Count <= Math.Max(1, slots / 2), $"chapter {chapter}: {result.Count} blockers on {slots} slots");
                    Assert.True(result.Count <= blockers);
                }
    }

    /// <summary>
    /// These sizes give one count whatever is drawn. On 4 slots the first blocker leaves only the
    /// opposite slot, so 5 asked for become 2; on 6 slots three blockers could end as 2 or 3,
    /// depending on the draws.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(1, 3, 1)]
    [InlineData(4, 5, 2)]
    [InlineData(6, 1, 1)]
    public void Extra_blockers_are_dropped(int slots, int blockers, int expected)
    {
        var result = new List<int>();
        for (int chapter = 0; chapter < 50; chapter++)
        {
            SlotBlockers.Choose(chapter, slots, blockers, result);
            Assert.Equal(expected, result.Count);
        }
    }

    [Fact]
    public void The_first_and_last_slots_are_neighbours()
    {
        var result = new List<int>();
        // Both ends must turn up at least once over the chapters, or the check that they never
        // appear together would prove nothing.
        bool sawZero = false, sawLast = false;
        for (int chapter = 0; chapter < 500; chapter++)
        {
            SlotBlockers.Choose(chapter, 8, 4, result);
            sawZero |= result.Contains(0);
            sawLast |= result.Contains(7);
            Assert.False(result.Contains(0) && result.Contains(7), $"chapter {chapter}: {string.Join(",", result)}");
        }
        Assert.True(sawZero && sawLast);
    }
}
