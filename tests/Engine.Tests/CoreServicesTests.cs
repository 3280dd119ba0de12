/*
 * Checks three engine services without building a scene: objects kept per host, seeded random
 * draws, and the choice of data directory. Each test makes its own instances, so no state passes
 * between them. Float draws are tested from two sides: a scripted source forces the extreme draws,
 * then a seeded run samples the whole range.
 */
namespace Undercroft.Engine.Tests;

public class CoreServicesTests
{
    private sealed class Tally { public int Count; }

    [Fact]
    public void A_host_keeps_one_object_per_type_made_on_first_use_and_never_shares_it_with_another_host()
    {
        var (a, b) = (new Host(), new Host());
        Assert.Null(a.FindExtension<Tally>());
        int made = 0;
        // The factory counts its calls and sets Count to 5, so a later factory run shows in made,
        // and a leak into the other host shows as 5 instead of 0.
        var t = a.Extension(_ => { made++; return new Tally { Count = 5 }; });
        Assert.Same(t, a.Extension<Tally>());
        Assert.Same(t, a.Extension(_ => { made++; return new Tally(); }));
        Assert.Same(t, a.FindExtension<Tally>());
        Assert.Equal(1, made);
        Assert.NotSame(t, b.Extension<Tally>());
        Assert.Equal(0, b.Extension<Tally>().Count);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_draws_cover_the_range_and_never_yield_its_end(int a, int b)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // At most four values are possible here, so 20,000 draws leave practically no chance of
        // missing one, and the fixed seed makes the result repeat.
        for (int i = 0; i < 20_000; i++) seen.Add(r.Range(a, b));
        Assert.Equal(Enumerable.Range(a, b - a), seen.Order());
        Assert.Equal(4, r.Range(4, 4));
    }

    /// <summary>Yields chosen grid points, to show what the extreme draws map to.</summary>
    private sealed class Scripted(params int[] picks) : Random
    {
        private int next;
        /// <summary>
        /// A pick of -1 becomes the highest value the caller may receive, maxValue - 1; other picks
        /// pass through unchecked.
        /// </summary>
        public override int Next(int maxValue) => picks[next++ % picks.Length] switch { -1 => maxValue - 1, var k => k };
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.1f, 3.3f)] // 1.1 + (3.3 - 1.1) rounds to just below 3.3 in floats
    [InlineData(-0.7f, 0.3f)]
    [InlineData(0f, 360f)]
    public void Float_draws_include_both_ends_exactly_and_never_leave_the_range(float a, float b)
    {
        // The picks are used up in order, so the three asserts below must keep theirs: lowest
        // draw, highest, then middle.
        var ends = new GameRandom(new Scripted(0, -1, GameRandom.FloatSteps / 2));
        Assert.Equal(a, ends.Range(a, b));
        Assert.Equal(b, ends.Range(a, b));
        Assert.InRange(ends.Range(a, b), a, b);

        var r = new GameRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Range(a, b);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // The extremes must come within a thousandth of the span: for 0 to 360, lo is at most
        // 0.36.
        Assert.InRange(lo, a, a + (b - a) * 1e-3f);
        Assert.InRange(hi, b - (b - a) * 1e-3f, b);
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(1);
        // Starting from another seed means only Reseed can make the sequences match.
        b.Reseed(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 10f), b.Range(0f, 10f));
        Assert.Equal(42, b.Seed);
    }

    [Theory]
    [InlineData("/x/explicit", "/x/env", "/x/xdg", "/home/u", "/x/explicit")]
    [InlineData(null, "/x/env", "/x/xdg", "/home/u", "/x/env")]
    [InlineData(null, "", "/x/xdg", "/home/u", "/x/xdg/undercroft")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/undercroft")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/undercroft")] // a relative XDG path is ignored
    [InlineData("  ", null, "/x/xdg", "/home/u", "/x/xdg/undercroft")]
    public void The_data_directory_is_explicit_then_env_then_xdg_then_home(string? explicitDir, string? env, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var vars = new Dictionary<string, string?> { ["UNDERCROFT_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(explicitDir, k => vars.GetValueOrDefault(k)));
    }
}
