/*
 * Holds the tables in GameConstants to the rules that the floor choice and the avatar list depend
 * on.
 */
using Hopspire.Gameplay;

namespace Hopspire.Tests.Gameplay;

public sealed class GameDefTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_area_weights_five_floor_kinds_to_one_hundred(int area)
    {
        var row = GameConstants.FloorProbability[area];
        Assert.Equal(5, row.Length);
        Assert.Equal(100f, row.Sum());
    }

    [Fact]
    public void The_opening_area_never_weights_continuous_or_kind_five_floors()
    {
        // Columns count from 0, so 1 and 4 are the second and fifth kinds; their weight must be 0
        // in area 0.
        Assert.Equal(0f, GameConstants.FloorProbability[0][1]);
        Assert.Equal(0f, GameConstants.FloorProbability[0][4]);
        Assert.Equal(GameConstants.AvatarCount, (int)GameConstants.AvatarId.Max);
    }
}
