/*
 * Checks that a seed fixes SharedRandom's sequence, that draws stay inside their ranges, and that
 * a draw with no real choice still advances the generator.
 */
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.Tests.Mathematics;

public class SharedRandomTests
{
    [Fact]
    public void A_seed_fixes_the_draws_and_ranges_hold_in_either_order()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(7);
        // Seeding again must replace the whole state: b began from 7 yet has to match a.
        b.Seed(42);
        for (int i = 0; i < 1000; i++) Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new SharedRandom(3);
        var seen = new bool[4];
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(r.Value(), 0f, 1f);
            Assert.InRange(r.Range(15f, 12f), 12f, 15f);
            Assert.InRange(r.Range(12f, 15f), 12f, 15f);
            int k = r.Range(4);
            Assert.InRange(k, 0, 3);
            seen[k] = true;
        }
        // All four values must turn up, so 0 and 3 are both reachable.
        Assert.All(seen, Assert.True);
        Assert.Equal(0, r.Range(0));
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_whole_number_draw_with_one_choice_or_none_still_consumes_one_draw(int n)
    {
        var drawn = new SharedRandom(11);
        var reference = new SharedRandom(11);
        Assert.Equal(0, drawn.Range(n));
        reference.NextUInt();
        // Equal next values show that both generators have moved on by exactly one draw.
        Assert.Equal(reference.Value(), drawn.Value());
    }
}
