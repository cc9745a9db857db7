/*
 * Checks the path from a worker's printed JSON lines to the finished report. Lines are parsed into
 * races, races are grouped into chunk results, and the results of a job are merged into one row,
 * which is then written as CSV and as a table. The sample lines are fixed, so each expected figure
 * can be worked out by hand; changing one sample means recomputing the rates, medians and means
 * that rest on it.
 */
using App.Balance;
using App.Race;

namespace App.Tests.Balance;

public sealed class BalanceTableTests
{
    // What the workers of one level at two upgrade levels printed, seven races each in chunks of five and two.
    private static readonly string[] UpgradeZeroFirstChunk =
    [
        """{"race":1,"levelTag":"dunes-02","success":true,"place":2,"earnedMoney":151,"simSeconds":60,"wallMs":310.2,"botsFinished":1,"botsDied":0,"completedLevels":0,"money":161}""",
        """{"race":2,"levelTag":"dunes-02","success":true,"place":1,"earnedMoney":151,"simSeconds":70,"wallMs":120.5,"botsFinished":0,"botsDied":1,"completedLevels":0,"money":322}""",
        """{"race":3,"levelTag":"dunes-02","success":true,"place":3,"earnedMoney":151,"simSeconds":65,"wallMs":118,"botsFinished":2,"botsDied":0,"completedLevels":0,"money":473}""",
        """{"race":4,"levelTag":"dunes-02","success":false,"place":0,"earnedMoney":0,"simSeconds":90,"wallMs":150,"botsFinished":0,"botsDied":2,"completedLevels":0,"money":473}""",
        """{"race":5,"levelTag":"dunes-02","success":true,"place":2,"earnedMoney":151,"simSeconds":62,"wallMs":111.1,"botsFinished":1,"botsDied":0,"completedLevels":0,"money":624}""",
        """{"summary":true,"frames":21276,"races":5,"wins":4,"simSeconds":354.6,"wallMs":1216.6,"speedup":291.5,"completedLevels":0,"money":624}""",
    ];

    /// <summary>
    /// Race numbers and money start afresh here, as each chunk comes from its own worker; races of
    /// one job therefore cannot be told apart by number alone.
    /// </summary>
    private static readonly string[] UpgradeZeroSecondChunk =
    [
        """{"race":1,"levelTag":"dunes-02","success":false,"place":0,"earnedMoney":0,"simSeconds":80,"wallMs":300,"botsFinished":0,"botsDied":4,"completedLevels":0,"money":0}""",
        """{"race":2,"levelTag":"dunes-02","success":true,"place":1,"earnedMoney":151,"simSeconds":61,"wallMs":100,"botsFinished":3,"botsDied":0,"completedLevels":0,"money":151}""",
        """{"summary":true,"frames":8460,"races":2,"wins":1,"simSeconds":141,"wallMs":400,"speedup":352.5,"completedLevels":0,"money":151}""",
    ];

    [Theory]
    // no value: no median
    [InlineData("", null)]
    // one value
    [InlineData("3", 3.0)]
    // an even count: the mean of the two middle values
    [InlineData("4,1", 2.5)]
    // an odd count, unsorted
    [InlineData("5,1,3", 3.0)]
    // repeats count as often as they occur
    [InlineData("7,7,7,1", 7.0)]
    public void The_median_is_the_middle_of_the_sorted_values(string values, double? expected)
    {
        // Dropping empty entries turns "" into an empty array, the case with no median.
        double[] numbers = [.. values.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal(expected, BalanceTable.Median(numbers));
    }

    [Fact]
    public void Rows_gather_every_chunk_of_a_job_and_give_its_rates_medians_and_means()
    {
        BalancePlan plan = BalancePlan.Create(["dunes-02"], [0, 10], racesPerJob: 7, seed: 1);
        RaceChunk[] chunks = [.. plan.Chunks];
        // Five lost races of 31 to 35 s. The second chunk reuses the first two, so upgrade 10 has
        // seven races and no win.
        string[] lost = [.. Enumerable.Range(1, 5).Select(i =>
            $$"""{"race":{{i}},"levelTag":"dunes-02","success":false,"place":0,"earnedMoney":0,"simSeconds":{{30 + i}},"wallMs":90,"botsFinished":2,"botsDied":1,"completedLevels":0,"money":0}""")];

        // Handed over in the order the workers happened to end, not the plan's.
        IReadOnlyList<BalanceRow> rows = BalanceTable.Rows(plan,
        [
            Result(chunks[3], lost[..2], 1.0),
            Result(chunks[2], UpgradeZeroSecondChunk, 1.3),
            Result(chunks[1], lost, 2.0),
            Result(chunks[0], UpgradeZeroFirstChunk, 3.5),
        ]);

        // Rows follow the plan's job order, upgrade 0 before 10, although the results came in
        // reversed.
        Assert.Equal(2, rows.Count);
        BalanceRow zero = rows[0];
        Assert.Equal(("dunes-02", 0, 7, 5), (zero.LevelTag, zero.Upgrade, zero.Races, zero.Wins));
        Assert.Equal(5.0 / 7, zero.WinRate, 9);
        // All seven times sorted are 60, 61, 62, 65, 70, 80, 90, and the fourth is 65. Lost races
        // count here.
        Assert.Equal(65, zero.MedianRaceSeconds);
        // Only the five won races count: 60, 61, 62, 65, 70.
        Assert.Equal(62, zero.MedianWonRaceSeconds);
        Assert.Equal(1.0, zero.BotsFinishedPerRace, 9);
        Assert.Equal(1.0, zero.BotsDiedPerRace, 9);
        // The mean is taken over earnedMoney, with lost races as 0: five wins of 151 over seven
        // races. The money field is a running balance and would give another figure.
        Assert.Equal(151.0 * 5 / 7, zero.MoneyPerRace, 9);
        // The chunks' own wall times are added, 3.5 + 1.3, not the wallMs of the races.
        Assert.Equal(4.8, zero.WallSeconds, 9);

        BalanceRow ten = rows[1];
        Assert.Equal((10, 7, 0), (ten.Upgrade, ten.Races, ten.Wins));
        Assert.Null(ten.MedianWonRaceSeconds);
        // Sorted, the times are 31, 31, 32, 32, 33, 34, 35, so the repeated ones pull the median
        // down to 32.
        Assert.Equal(32, ten.MedianRaceSeconds);

        string[] csv = BalanceReport.Csv(rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(BalanceReport.CsvHeader, csv[0]);
        Assert.Equal("dunes-02,0,7,5,0.7143,65,62,1,1,107.86,4.8", csv[1]);
        // The missing median of won races leaves an empty field between two commas, which keeps
        // the later columns in place; the table shows a dash instead.
        Assert.Equal("dunes-02,10,7,0,0,32,,2,1,0,3", csv[2]);

        string[] table = BalanceReport.Table(rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The rows start at index 2, after the two heading lines. Figures are rounded more
        // coarsely than in the CSV: 0.7143 becomes 71% and 107.86 becomes 108.
        Assert.Equal("| dunes-02 | 0 | 7 | 71% | 65.0 | 62.0 | 1.00 | 1.00 | 108 | 4.8 |", table[2]);
        Assert.Equal("| dunes-02 | 10 | 7 | 0% | 32.0 | – | 2.00 | 1.00 | 0 | 3.0 |", table[3]);
    }

    [Theory]
    // the worker's summary line is no race
    [InlineData("""{"summary":true,"frames":10,"races":0,"wins":0,"simSeconds":0.2,"wallMs":5,"speedup":40,"completedLevels":0,"money":0}""", false)]
    // a race line as the worker prints it
    [InlineData("""{"race":1,"levelTag":"dunes-01","success":true,"place":1,"earnedMoney":151,"simSeconds":66.067,"wallMs":316.1,"botsFinished":0,"botsDied":1,"completedLevels":0,"money":161}""", true)]
    public void Race_lines_are_told_from_the_summary(string line, bool isRace)
    {
        // Three outcomes are possible: a race, null for a summary, or a FormatException for a
        // broken line.
        RaceReport? race = RaceLines.Parse(line);
        Assert.Equal(isRace, race is not null);
        if (race is not null)
        {
            Assert.Equal(new RaceReport(1, "dunes-01", true, 1, 151, 66.067, 316.1, 0, 1, 0, 161), race);
        }
    }

    /// <summary>
    /// The first line lacks only "success"; the second is not complete JSON.
    /// </summary>
    [Theory]
    // a field missing would otherwise read as 0 and bend the means
    [InlineData("""{"race":1,"levelTag":"dunes-01","place":1,"earnedMoney":151,"simSeconds":66,"wallMs":3,"botsFinished":0,"botsDied":1,"completedLevels":0,"money":161}""")]
    // cut off half-way
    [InlineData("""{"race":1,"levelTag":"dunes-01","succ""")]
    public void A_broken_race_line_is_an_error_not_a_race(string line)
    {
        Assert.Throws<FormatException>(() => RaceLines.Parse(line));
    }

    /// <summary>
    /// Parse gives null for the summary line and OfType drops it, so the six lines of the first
    /// chunk yield five races.
    /// </summary>
    private static ChunkResult Result(RaceChunk chunk, string[] lines, double wallSeconds) =>
        new(chunk, [.. lines.Select(RaceLines.Parse).OfType<RaceReport>()], wallSeconds);
}
