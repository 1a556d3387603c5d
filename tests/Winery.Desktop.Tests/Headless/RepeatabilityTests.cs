/*
 * Plays headless runs in pairs and compares their reports as text, after
 * HeadlessHarness.WithoutMeasurements has removed the fields that depend on the machine. Equal
 * seeds must give equal text, and different seeds different text.
 */
namespace Winery.Desktop.Tests.Headless;

public class RepeatabilityTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("7")]
    public void The_plant_played_twice_with_one_seed_reports_the_same_run_byte_for_byte(string seed)
    {
        using var harness = new HeadlessHarness();
        string[] args = { "--headless", "--seconds", "120", "--seed", seed, "--scene", HeadlessHarness.ScenePath("plant.json") };

        // Both runs use the same home folder, so what the first leaves there must not change the
        // second either.
        var first = harness.Run(args);
        var second = harness.Run(args);

        Assert.Equal(0, first.Exit);
        Assert.Equal(0, second.Exit);
        string a = HeadlessHarness.WithoutMeasurements(first.Out);
        Assert.Equal(a, HeadlessHarness.WithoutMeasurements(second.Out));
        // The run did something worth repeating: a replay of an idle plant proves nothing.
        Assert.Contains("\"productionRuns\":", a, StringComparison.Ordinal);
        // Together with the line above, this demands that the field exists and is not zero; a
        // missing field alone would pass here.
        Assert.DoesNotContain("\"productionRuns\":0", a, StringComparison.Ordinal);
    }

    [Fact]
    public void Another_seed_is_another_run()
    {
        using var harness = new HeadlessHarness();
        var one = harness.Run("--headless", "--seconds", "120", "--seed", "1");
        var two = harness.Run("--headless", "--seconds", "120", "--seed", "2");

        Assert.NotEqual(HeadlessHarness.WithoutMeasurements(one.Out), HeadlessHarness.WithoutMeasurements(two.Out));
    }
}
