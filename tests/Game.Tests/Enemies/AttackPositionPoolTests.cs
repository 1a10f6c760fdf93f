/*
 * Checks the static number pool behind RandomGeneration.GetRandomNumber, which deals the numbers
 * below the enemy quota in shuffled order. The list outlives a fixture because it is static, so
 * tests that depend on its state set it to null first or empty it by leaving the level.
 */
using Vornhal.Game.Enemies;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

public class AttackPositionPoolTests
{
    [Fact]
    public void A_quota_of_ten_hands_out_each_number_once_then_zero_then_a_new_pool()
    {
        using var f = LevelFixture.Start(level: 1);
        RandomGeneration.numList = null;
        var drawn = new List<int>();
        for (int i = 0; i < 10; i++) drawn.Add(RandomGeneration.GetRandomNumber(f.World));
        Assert.Equal(Enumerable.Range(0, 10), drawn.OrderBy(n => n));
        Assert.NotEqual(Enumerable.Range(0, 10), drawn); // shuffled, not counted out

        // The eleventh draw finds the list used up: it returns 0 and drops the list. Only the draw
        // after that builds ten new numbers, takes one and leaves nine.
        Assert.Equal(0, RandomGeneration.GetRandomNumber(f.World));
        Assert.Null(RandomGeneration.numList);

        int fresh = RandomGeneration.GetRandomNumber(f.World);
        Assert.InRange(fresh, 0, 9);
        Assert.Equal(9, RandomGeneration.numList!.Count);
        Assert.DoesNotContain(fresh, RandomGeneration.numList);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    [InlineData("next")]
    public void Leaving_a_level_empties_the_pool_so_the_next_level_builds_its_own(string way)
    {
        using var f = LevelFixture.Start(level: 1);
        RandomGeneration.GetRandomNumber(f.World);
        Assert.NotNull(RandomGeneration.numList);
        f.Gm.SendMessage(way);
        Assert.Null(RandomGeneration.numList);
    }

    [Fact]
    public void No_quota_alternates_between_an_empty_pool_and_zero()
    {
        using var f = LevelFixture.Start(level: 1);
        RandomGeneration.numList = null;
        f.Gm.enemyCount!.MaxValue = 0f;
        // The count must be even: one draw builds an empty list, the next drops it.
        for (int i = 0; i < 4; i++) Assert.Equal(0, RandomGeneration.GetRandomNumber(f.World));
        Assert.Null(RandomGeneration.numList);
    }
}
