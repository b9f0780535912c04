/*
 * Pins down the pure helpers and small lookups that the game builds on: language and version
 * choice, bearings, divisors, easing tables, date numbers, digit counts, random draws and
 * hierarchy walks. Helpers that need no state are called directly with tabled inputs. The others
 * get a TestGame, which supplies the world, the platform values and a seeded random source.
 */
using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;

namespace Hopspire.Tests.Data;

public sealed class UtilityTests
{
    [Theory]
    [InlineData(SystemLanguage.Japanese, SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.English, SystemLanguage.English)]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.English)]
    public void Language_is_japanese_only_for_a_japanese_system(SystemLanguage system, SystemLanguage expected)
    {
        using var game = new TestGame(language: system);
        Assert.Equal(expected, GameMaster.GetLanguage(game.World));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.0.3 is below 1.0.10 although plain text order would put it
    /// above. When the shared parts are equal, the version with fewer parts is lower, and an empty
    /// string is below a full version. A part that is not a number ranks below 0, as 1.x.0 against
    /// 1.0.0 shows.
    /// </summary>
    [Theory]
    [InlineData("1.0.3", "1.0.10", -1)]
    [InlineData("1.0.10", "1.0.3", 1)]
    [InlineData("1.2.0", "1.2.0", 0)]
    [InlineData("2.0.0", "1.9.9", 1)]
    [InlineData("1.0", "1.0.0", -1)]
    [InlineData("1.0.0", "1.0", 1)]
    [InlineData("1.2.0", "", 1)]
    [InlineData("", "1.2.0", -1)]
    [InlineData("1.x.0", "1.0.0", -1)]
    public void Versions_compare_part_by_part_as_numbers(string src, string dst, int expected)
    {
        Assert.Equal(expected, GameMaster.ComparisonVersion(src, dst));
    }

    [Theory]
    [InlineData("1.0.3", GameMaster.AppVersion.V103)]
    [InlineData("1.0.0", GameMaster.AppVersion.V100)]
    [InlineData("2.0.0", GameMaster.AppVersion.None)]
    public void The_running_version_maps_to_its_member(string running, GameMaster.AppVersion expected)
    {
        using var game = new TestGame();
        // The platform version has to be set before Setup, and the lookups below are made only
        // after it.
        game.Platform.Version = running;
        var world = game.World;
        GameMaster.Setup(world);
        Assert.Equal(expected, GameMaster.GetVersion(world));
        Assert.Equal(expected != GameMaster.AppVersion.None, GameMaster.IsVersion(world, GameMaster.AppVersion.V100, GameMaster.AppVersion.V103));
        Assert.False(GameMaster.IsVersionEnableDebug(world));
        // The expectation uses the enum's own ordering, so renumbering or reordering the
        // AppVersion members can change what this asks for.
        Assert.Equal(expected >= GameMaster.AppVersion.V103, GameMaster.MoreVersion(world, GameMaster.AppVersion.V103));
    }

    /// <summary>
    /// Zero degrees points along positive y and the angle grows clockwise, so (1, 0) is 90 and (-1,
    /// 0) is 270. Only the direction counts, not the length: (-50, 50) gives 315. The zero vector
    /// has no direction and yields 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90)]
    [InlineData(0f, -1f, 180)]
    [InlineData(-1f, 0f, 270)]
    [InlineData(0f, 1f, 0)]
    [InlineData(1f, 1f, 45)]
    [InlineData(-50f, 50f, 315)]
    [InlineData(0f, 0f, 0)]
    public void Direction_is_a_compass_bearing_in_whole_degrees(float x, float y, int expected)
    {
        Assert.Equal(expected, GameMath.GetDirection(x, y));
    }

    [Fact]
    public void Gcd_and_aspect_ratio()
    {
        // Euclid's steps for 1136 and 640 leave 496, 144, 64, 16 and then 0, so the divisor is 16.
        // The aspect ratio below divides both sides by it: 640 / 16 = 40 and 1136 / 16 = 71.
        Assert.Equal(16, GameMath.GetGcd(1136, 640));
        Assert.Equal(16, GameMath.GetGcd(640, 1136));
        Assert.Equal(7, GameMath.GetGcd(7, 0));
        Assert.Equal(new Vector2(40, 71), GameMaster.GetAspectRatio(new Vector2(640, 1136)));
    }

    [Fact]
    public void Easing_tables()
    {
        // Three steps over 90 degrees give the angles 0, 30 and 60. Brake is 10 * sin, hence 0, 5
        // and 8.66; accel is 10 * (1 - cos), hence 0, 1.34 and 5. The full distance of 10 is not
        // part of either table.
        Assert.Equal([0f, 5f, 8.66f], GameUtility.GetBrake(3, 10).Select(v => MathF.Round(v, 2)));
        Assert.Equal([0f, 1.34f, 5f], GameUtility.GetAccel(3, 10).Select(v => MathF.Round(v, 2)));
        Assert.Empty(GameUtility.GetBrake(0, 10));
    }

    [Fact]
    public void Dates_become_a_sortable_pseudo_time()
    {
        using var game = new TestGame();
        // Every month counts as 31 days and a year as 372, with years taken from 2000. April 1,
        // 2020 is 124 + 7440 + 1 = 7565 days, and 10:20:30 adds 37230 seconds. The result keeps
        // dates in order but is not a true count of elapsed time.
        Assert.Equal(((4 * 31) + (20 * 372) + 1) * 86400 + (10 * 3600) + (20 * 60) + 30, GameMaster.ConvertDateTime(game.World, "2020-04-01 10:20:30"));
        Assert.Equal((4 * 31) + (20 * 372) + 1, GameMaster.ConvertDateDay(game.World, "2020-04-01 10:20:30"));
        Assert.True(GameMaster.ConvertDateTime(game.World, "2020-04-01 10:20:30") < GameMaster.ConvertDateTime(game.World, "2020-04-02 00:00:00"));
        // Empty, unreadable and null dates give 0 instead of throwing.
        Assert.Equal(0, GameMaster.ConvertDateTime(game.World, ""));
        Assert.Equal(0, GameMaster.ConvertDateTime(game.World, "yesterday"));
        Assert.Equal(0, GameMaster.ConvertDateTime(game.World, null));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(-5, 2)]
    [InlineData(9999, 4)]
    public void Digits_count_the_minus_sign(int n, int digits)
    {
        Assert.Equal(digits, GameMaster.GetNumberDigit(n));
    }

    [Fact]
    public void Weighted_draws_follow_the_weights()
    {
        // The fixed seed makes the draws repeatable, so the ranges below cannot fail by chance
        // from run to run. Weights 1, 1 and 2 over 4000 draws should give about 1000, 1000 and
        // 2000.
        using var game = new TestGame(seed: 7);
        var counts = new int[3];
        for (var i = 0; i < 4000; i++)
        {
            counts[GameUtility.WinningProbability(game.World.Random, [1f, 1f, 2f])]++;
        }

        Assert.InRange(counts[2], 1800, 2200);
        Assert.InRange(counts[0], 850, 1150);

        var area0 = new int[5];
        for (var i = 0; i < 2000; i++)
        {
            area0[GameUtility.WinningProbability(game.World.Random, GameConstants.FloorProbability[0])]++;
        }

        Assert.Equal(0, area0[1]);
        Assert.Equal(0, area0[4]);
    }

    [Fact]
    public void A_shuffle_is_a_permutation_and_repeats_with_the_seed()
    {
        int[]? first;
        using (var game = new TestGame(seed: 3))
        {
            first = GameMath.GetNotConflictRandom(game.World.Random, 8);
            // A count of zero gives null, not an empty array, so callers have to handle null.
            Assert.Null(GameMath.GetNotConflictRandom(game.World.Random, 0));
        }

        using var again = new TestGame(seed: 3);
        // Sorting the result back to 0 through 7 proves that no index is missing or repeated.
        Assert.Equal(Enumerable.Range(0, 8), first!.Order());
        Assert.Equal(first, GameMath.GetNotConflictRandom(again.World.Random, 8));
    }

    [Fact]
    public void Hierarchy_walks_visit_parents_before_children_and_inactive_ones_too()
    {
        using var game = new TestGame();
        var root = new GameObject(game.World, "root");
        var a = new GameObject("a", root.Transform);
        new GameObject("a1", a.Transform).SetActive(false);
        new GameObject("b", root.Transform);

        var all = new List<string>();
        GameUtility.ActAllObject(root, go => all.Add(go.Name), child: true);
        Assert.Equal(["root", "a", "a1", "b"], all);

        var pruned = new List<string>();
        // Returning false for "a" still visits "a" itself but skips its children, so a1 is missing
        // while the sibling b is reached.
        GameUtility.ActAllObject(root, go =>
        {
            pruned.Add(go.Name);
            return go.Name != "a";
        }, child: true);
        Assert.Equal(["root", "a", "b"], pruned);
    }
}
