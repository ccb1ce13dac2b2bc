namespace Glimfold;

/// <summary>One share of a coin collection: how many coins it credits and the index that picks its flight's bow.</summary>
public readonly record struct CoinPiece(int Value, int Index, bool WaitAfter);

/// <summary>
/// How a collection is cut into visible pieces. Pure: the collection routine walks this list, waiting
/// <see cref="Spacing"/> seconds after every piece that asks for it. The pieces always add up to the total.
/// </summary>
public static class CoinSplit
{
    /// <summary>Most pieces a collection is cut into.</summary>
    public const int PieceCount = 10;

    /// <summary>Seconds between two pieces' starts.</summary>
    public const float Spacing = 0.03f;

    /// <summary>
    /// Up to ten coins: one piece of 1 per coin, indices 0 up, each followed by a wait. More: nine pieces of
    /// total / 10 (indices 1 to 9, each followed by a wait), then a last piece carrying the remainder too
    /// (index 10, no wait). Zero or less gives no piece.
    /// </summary>
    public static IReadOnlyList<CoinPiece> Pieces(int total)
    {
        if (total <= 0) return Array.Empty<CoinPiece>();
        var pieces = new List<CoinPiece>(PieceCount);
        if (total <= PieceCount)
        {
            for (var i = 0; i < total; i++) pieces.Add(new CoinPiece(1, i, WaitAfter: true));
            return pieces;
        }
        var per = total / PieceCount;
        var rest = total - per * PieceCount;
        for (var i = 1; i < PieceCount; i++) pieces.Add(new CoinPiece(per, i, WaitAfter: true));
        pieces.Add(new CoinPiece(per + rest, PieceCount, WaitAfter: false));
        return pieces;
    }
}
