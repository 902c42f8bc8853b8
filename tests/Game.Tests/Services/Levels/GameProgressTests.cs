/*
 * Checks GameProgress.CompletedLevels, which counts saved level keys with a value of 1 or more and
 * stops once stopAt is reached. Each test writes preferences in a new TestWorld and then counts.
 * The table spells out several keys in full, so a change to the saved key format shows up here,
 * while Completed and the last test build theirs through LevelKey.
 */
using Engine;
using Engine.Testing;

namespace Game.Tests.Services.Levels;

public class GameProgressTests
{
    const string P1L1 = "MainLevelKeyVarriable_Part1Level1Key";
    const string P10L15 = "MainLevelKeyVarriable_Part10Level15Key";

    /// <summary>
    /// The seven levels of Completed(7) give 5 with stopAt 5, and 7 when the limit is out of reach.
    /// With stopAt 0 a completed first level still gives 1, so there the result can exceed stopAt.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], int, int> Counts => new()
    {
        { "nothing completed", [], 5, 0 },
        { "stopAt 0 still counts the first", [(P1L1, 1)], 0, 1 },
        { "stopAt 0 with nothing", [], 0, 0 },
        { "a value above 1 counts once", [(P1L1, 3)], 5, 1 },
        { "negative and zero values do not count", [(P1L1, -1), ("MainLevelKeyVarriable_Part1Level2Key", 0)], 5, 0 },
        { "only the last part, after the 135 keys before it", [(P10L15, 1), ("MainLevelKeyVarriable_Part10Level1Key", 1)], 5, 2 },
        { "stops at stopAt", Completed(7), 5, 5 },
        { "full count", Completed(7), int.MaxValue, 7 },
        { "levels beyond 15 and parts beyond 10 are no levels",
            [("MainLevelKeyVarriable_Part1Level16Key", 1), ("MainLevelKeyVarriable_Part11Level1Key", 1), ("MainLevelKeyVarriable_Part01Level1Key", 1)], 5, 0 },
        { "star keys are not levels", [("MainLevelStarsKeyVarriable_Part1Level1Key", 3)], 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void CompletedLevelsCountsLevelKeysOfOneOrMore(string why, (string Key, int Value)[] prefs, int stopAt, int expected)
    {
        using var t = new TestWorld();
        foreach (var (key, value) in prefs) Prefs.SetInt(key, value);
        Assert.True(expected == GameProgress.CompletedLevels(stopAt), why);
    }

    [Fact]
    public void TheResultReachesStopAtExactlyWhenThatManyLevelsAreDone()
    {
        using var t = new TestWorld();
        // Levels pile up in one world, one more on each pass. With three done, stopAt 3 must be
        // reached and stopAt 4 must not.
        for (int done = 0; done <= 6; done++)
        {
            if (done > 0) Prefs.SetInt(GameProgress.LevelKey(2, done), 1);
            for (int stopAt = 1; stopAt <= 6; stopAt++)
                Assert.Equal(done >= stopAt, GameProgress.CompletedLevels(stopAt) >= stopAt);
        }
    }

    /// <summary>The first <paramref name="n"/> levels of part 1 and then part 2.</summary>
    static (string, int)[] Completed(int n) =>
        Enumerable.Range(0, n).Select(i => (GameProgress.LevelKey(1 + i / 15, 1 + i % 15), 1)).ToArray();
}
