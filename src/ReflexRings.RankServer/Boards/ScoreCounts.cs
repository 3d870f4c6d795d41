namespace ReflexRings.RankServer.Boards;

/// <summary>
/// How many names of one board stand at each score, as prefix sums (Fenwick trees) over every score in millionths
/// from 0 to <see cref="Submissions.SubmissionParser.MaxScoreMicros"/>: the names above a score in O(log n) of
/// the score range, whatever the number of names. The range is cut into blocks of 4,096 scores, each its own
/// tree made on first use, under one tree of the block totals; a board of a few names costs a few blocks, a
/// board that spans the range 40 MB at most. Not thread-safe: the caller locks.
/// </summary>
internal sealed class ScoreCounts
{
    private const int BlockBits = 12;
    private const int BlockSize = 1 << BlockBits;

    private readonly int[]?[] _blocks;
    private readonly long[] _blockTree;

    public ScoreCounts(long maxScoreMicros)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxScoreMicros);
        MaxScoreMicros = maxScoreMicros;
        var blocks = (int)(maxScoreMicros >> BlockBits) + 1;
        _blocks = new int[blocks][];
        _blockTree = new long[blocks + 1];
    }

    public long MaxScoreMicros { get; }

    /// <summary>All names counted.</summary>
    public long Total { get; private set; }

    /// <summary>Bytes held by the trees, for the figures.</summary>
    public long Bytes => (_blockTree.Length * sizeof(long)) + _blocks.Count(b => b is not null) * (long)(BlockSize + 1) * sizeof(int);

    /// <summary>Bytes the trees would hold with every block in use.</summary>
    public long BytesWhenFull => (_blockTree.Length * sizeof(long)) + _blocks.Length * (long)(BlockSize + 1) * sizeof(int);

    public bool Holds(long scoreMicros) => scoreMicros >= 0 && scoreMicros <= MaxScoreMicros;

    /// <summary>Counts <paramref name="delta"/> more (or fewer) names at the score.</summary>
    public void Add(long scoreMicros, int delta)
    {
        if (!Holds(scoreMicros))
        {
            throw new ArgumentOutOfRangeException(nameof(scoreMicros), scoreMicros, "outside the board's scores");
        }
        var block = (int)(scoreMicros >> BlockBits);
        var tree = _blocks[block] ??= new int[BlockSize + 1];
        for (var i = (int)(scoreMicros & (BlockSize - 1)) + 1; i <= BlockSize; i += i & -i)
        {
            tree[i] += delta;
        }
        for (var i = block + 1; i < _blockTree.Length; i += i & -i)
        {
            _blockTree[i] += delta;
        }
        Total += delta;
    }

    /// <summary>Names with a score strictly above <paramref name="scoreMicros"/>.</summary>
    public long CountAbove(long scoreMicros)
    {
        if (scoreMicros < 0)
        {
            return Total;
        }
        if (scoreMicros >= MaxScoreMicros)
        {
            return 0;
        }
        var block = (int)(scoreMicros >> BlockBits);
        long atOrBelow = 0;
        for (var i = block; i > 0; i -= i & -i)
        {
            atOrBelow += _blockTree[i];
        }
        if (_blocks[block] is { } tree)
        {
            for (var i = (int)(scoreMicros & (BlockSize - 1)) + 1; i > 0; i -= i & -i)
            {
                atOrBelow += tree[i];
            }
        }
        return Total - atOrBelow;
    }

    /// <summary>Makes the counts from every score of a board at once, in time linear in the names and blocks.</summary>
    public static ScoreCounts Build(long maxScoreMicros, IEnumerable<long> scores)
    {
        var counts = new ScoreCounts(maxScoreMicros);
        var blockTotals = new long[counts._blocks.Length];
        foreach (var score in scores)
        {
            if (!counts.Holds(score))
            {
                throw new ArgumentOutOfRangeException(nameof(scores), score, "outside the board's scores");
            }
            var block = (int)(score >> BlockBits);
            // Plain counts first; each block becomes a tree once every score is in.
            (counts._blocks[block] ??= new int[BlockSize + 1])[(int)(score & (BlockSize - 1)) + 1]++;
            blockTotals[block]++;
            counts.Total++;
        }
        foreach (var tree in counts._blocks)
        {
            if (tree is not null)
            {
                ToTree(tree);
            }
        }
        Array.Copy(blockTotals, 0, counts._blockTree, 1, blockTotals.Length);
        ToTree(counts._blockTree);
        return counts;
    }

    private static void ToTree(int[] tree)
    {
        for (var i = 1; i < tree.Length; i++)
        {
            var parent = i + (i & -i);
            if (parent < tree.Length)
            {
                tree[parent] += tree[i];
            }
        }
    }

    private static void ToTree(long[] tree)
    {
        for (var i = 1; i < tree.Length; i++)
        {
            var parent = i + (i & -i);
            if (parent < tree.Length)
            {
                tree[parent] += tree[i];
            }
        }
    }
}
