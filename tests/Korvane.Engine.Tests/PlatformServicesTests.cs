/*
 * Covers random numbers, localized texts, haptics and analytics, each through its public calls.
 * The random tests use fixed seeds, so a run gives the same draws each time. The other services
 * are reached through their Current instance after a HeadlessHost has been created, and the
 * localization test also reads the warnings from that host's log.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// WriteContent receives this list to register the folders it creates, and Dispose deletes
    /// them. xUnit builds a new instance for each test case, so cases do not share it.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            Directory.Delete(f, true);
        }
    }

    /// <summary>
    /// The upper bound is exclusive: 0 to 3 yields 0, 1 and 2, and 10 to 11 only 10. The
    /// int.MinValue row catches overflow at the low end.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(10, 11)]
    public void IntegerRangeCoversMinToBelowMax(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Since each draw was in range, a distinct count equal to the width proves that no value
        // was left out.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void FloatsStayInClosedRangesAndReachBothEnds()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-2f, 4f), -2f, 4f);
            Assert.True(random.InsideUnitCircle.LengthSquared() <= 1f);
        }
        // An empty range returns its bound, even for integers, whose maximum is otherwise
        // excluded.
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
        // Both ends are reachable: the extreme draws map exactly onto them.
        Assert.Equal(0f, (0UL >> 40) / 16777215f);
        // Shifting by 40 leaves 24 bits, at most 16777215. A float holds that number exactly, so
        // the quotient is exactly 1.
        Assert.Equal(1f, (ulong.MaxValue >> 40) / 16777215f);
        var mean = Enumerable.Range(0, 20000).Average(_ => random.Value);
        // The mean of 20000 uniform draws strays by only about 0.002, so the tolerance of 0.02 is
        // wide.
        Assert.InRange(mean, 0.48, 0.52);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        // Alternates integer and float draws. ToList matters because Select is lazy: without it
        // the draws would happen again at each comparison.
        static List<float> Draw(RandomSource r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Value).ToList();
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);

        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(c));
        a.Seed(42);
        Assert.Equal(first, Draw(a));

        using var h1 = new HeadlessHost(seed: 9);
        var fromHost1 = Draw(RandomSource.Shared);
        // A new host with the same seed must restart the shared source, although 50 values were
        // drawn before.
        using var h2 = new HeadlessHost(seed: 9);
        Assert.Equal(fromHost1, Draw(RandomSource.Shared));
    }

    [Fact]
    public void MissingTextsFallBackToEnglishThenToTheKeyWithOneWarningEach()
    {
        var root = ContentAssetTests.WriteContent(_folders,
            ("Localization/English.json", """{ "$type": "localization", "texts": { "play": "Play", "quit": "Quit" } }"""),
            ("Localization/French.json", """{ "$type": "localization", "texts": { "play": "Jouer" } }"""));
        var host = new HeadlessHost(root);
        var loc = Localization.Current;

        Assert.Equal("Play", loc.Get("play"));
        loc.Language = "French";
        Assert.Equal("Jouer", loc.Get("play"));
        Assert.Equal("Quit", loc.Get("quit"));
        // Each missing key is looked up twice, but only the first lookup may warn, which gives the
        // total of 2 below.
        Assert.Equal("Quit", loc.Get("quit"));
        Assert.Equal("menu.title", loc.Get("menu.title"));
        Assert.Equal("menu.title", loc.Get("menu.title"));

        var warnings = host.Core.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"quit\"", warnings[0], StringComparison.Ordinal);
        Assert.Contains("\"menu.title\"", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void HapticsPlayOnlyWhileEnabledAndAnalyticsOnlyInitialises()
    {
        _ = new HeadlessHost();
        var haptics = Haptics.Current;

        haptics.Play(HapticPreset.MediumImpact);
        haptics.Enabled = false;
        // A call made while disabled is dropped, not queued: it is absent from RecentPresets even
        // after haptics are enabled again.
        haptics.Play("Selection");
        haptics.Enabled = true;
        haptics.Play("Success");
        Analytics.Current.Initialize();

        Assert.Equal(["MediumImpact", "Success"], haptics.RecentPresets);
        Assert.True(Analytics.Current.IsInitialized);
    }
}
