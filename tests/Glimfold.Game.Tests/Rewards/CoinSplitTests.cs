/*
 * Checks how a coin total is cut into pieces, by plain calls without a game host. In the tables,
 * up to 10 coins become single coins indexed from 0, while a larger total becomes ten pieces
 * indexed from 1. The sums must match the total, since a dropped remainder would lose coins.
 */
namespace Glimfold.Game.Tests.Rewards;

public class CoinSplitTests
{
    /// <summary>
    /// For 25, each piece takes 25 / 10 = 2; nine of them make 18, and the last takes the remaining
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(40, new[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4 }, 1)]
    [InlineData(100, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 }, 1)]
    [InlineData(25, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 7 }, 1)]
    [InlineData(11, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 2 }, 1)]
    [InlineData(10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 0)]
    [InlineData(7, new[] { 1, 1, 1, 1, 1, 1, 1 }, 0)]
    [InlineData(1, new[] { 1 }, 0)]
    public void Pieces_have_the_table_values_and_consecutive_indices(int total, int[] values, int firstIndex)
    {
        var pieces = CoinSplit.Pieces(total);

        Assert.Equal(values, pieces.Select(p => p.Value));
        Assert.Equal(Enumerable.Range(firstIndex, values.Length), pieces.Select(p => p.Index));
        Assert.Equal(total, pieces.Sum(p => p.Value));
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(40, false)]
    public void Only_the_last_piece_of_a_large_collection_skips_the_spacing(int total, bool lastWaits)
    {
        var pieces = CoinSplit.Pieces(total);

        Assert.All(pieces.Take(pieces.Count - 1), p => Assert.True(p.WaitAfter));
        Assert.Equal(lastWaits, pieces[^1].WaitAfter);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Nothing_to_collect_gives_no_piece(int total) => Assert.Empty(CoinSplit.Pieces(total));

    [Fact]
    public void Any_amount_splits_into_pieces_that_add_up()
    {
        // Running through 1000 covers the switch from 10 to 11 and every remainder of a division
        // by ten.
        for (var total = 1; total <= 1000; total++)
        {
            var pieces = CoinSplit.Pieces(total);
            Assert.Equal(total, pieces.Sum(p => p.Value));
            Assert.InRange(pieces.Count, 1, CoinSplit.PieceCount);
        }
    }
}
