public static partial class Helper
{
    private static readonly int[][] SmallLayouts =
    [
        [1], [2], [1, 2], [2, 2], [1, 2, 2], [1, 2, 2, 1], [1, 2, 2, 2], [1, 2, 3, 2], [1, 2, 3, 3], [2, 3, 3, 2],
    ];

    /// <summary>Row sizes for <paramref name="numCount"/> objects: fixed up to 10, else growing towards the middle and shrinking again.</summary>
    public static List<int> SetPos(int numCount, int MaxERow)
    {
        if (numCount is >= 1 and <= 10) return new List<int>(SmallLayouts[numCount - 1]);
        int h = numCount / 2;
        var rows = PosHandle(h, MaxERow);
        var second = PosHandle(numCount - h, MaxERow);
        second.Reverse();
        rows.AddRange(second);
        return rows;
    }

    /// <summary>Rows of one half: 5, then one more per row up to <paramref name="M"/>, the remainder placed or spread.</summary>
    private static List<int> PosHandle(int n, int M)
    {
        var rows = new List<int>();
        if (n <= 0) return rows;
        int s = 5;
        while (n >= s)
        {
            rows.Add(s);
            n -= s;
            s = Math.Min(s + 1, M);
        }
        if (n == 0) return rows;
        int r = n;
        if (r >= rows[^1]) rows.Add(r);
        else if (r < 6) rows.Insert(0, r);
        else
        {
            rows.Insert(0, 5);
            r -= 5;
            int i = 1;
            while (r > 0)
            {
                if (i < rows.Count && rows[i] + 1 <= M)
                {
                    rows[i]++;
                    r--;
                    i++;
                    continue;
                }
                // Every row is full: a new front row takes up to 5 more, so the rows still sum to the count.
                int front = Math.Min(5, r);
                rows.Insert(0, front);
                r -= front;
                i = 1;
            }
        }
        return rows;
    }

    public static bool IsFourThreeAspect() => ReducedAspectIs(3, 4);

    public static bool IsSixteenNineAspect() => ReducedAspectIs(9, 16);

    private static bool ReducedAspectIs(int w, int h)
    {
        var screen = Engine.Screen;
        int g = gcd(screen.Width, screen.Height);
        return g != 0 && screen.Width / g == w && screen.Height / g == h;
    }

    public static int gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    /// <summary>Cuts to <paramref name="Round"/> decimal places, towards zero.</summary>
    public static float DecimalRounding(float Num, int Round)
    {
        double p = Math.Pow(10, Round);
        return (int)(Num * p) / (float)p;
    }
}
