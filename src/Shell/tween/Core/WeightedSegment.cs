namespace ZANDREL.ATween.Core;

/// <summary>
/// Evaluates a weighted curve segment at a normalised time s: finds the Bézier parameter u at
/// which the time Bézier reaches s, then takes the value Bézier at u.
/// </summary>
/// <remarks>
/// Both steps are done once, at construction, over a grid of intervals of s. Each interval keeps
/// a cubic Hermite through exact values and slopes of the segment, so a lookup is one polynomial.
/// Where one cubic does not match the segment to well within single precision (where the time
/// Bézier turns flat and the value turns sharply) the interval is split into as many equal pieces
/// as it takes. An interval that no split matches (the time Bézier is flat there) keeps a cubic
/// guess of u instead, finished by a Newton step or, where that is not enough, a bracketed search.
/// </remarks>
internal sealed class WeightedSegment
{
    private const int Intervals = 512;
    private const int MaxPiecesPerInterval = 1024;
    private const int ChecksPerPiece = 8;

    // Largest difference from the exact segment a value piece may have.
    private const double ValueTolerance = 2e-8;

    // Error in u accepted after a Newton step or a search.
    private const double ParameterTolerance = 1e-9;
    private const int MaxSearchIterations = 64;

    // Normalised time at u; never falls on [0, 1] for weights in [0, 1].
    private readonly CubicPolynomial time;
    private readonly CubicPolynomial value;

    // u at normalised time i / Intervals.
    private readonly double[] parameters = new double[Intervals + 1];

    // Cubics in the position r (0..1) within their piece: values, or for a guessing interval a guess
    // of u. Entry i is interval i's single piece; the pieces of split intervals follow the grid's.
    private readonly CubicPolynomial[] pieces;

    // Per interval: default for a single value piece, else where its pieces are.
    private readonly Interval[] intervals = new Interval[Intervals];

    public WeightedSegment(CubicPolynomial time, CubicPolynomial value)
    {
        this.time = time;
        this.value = value;

        parameters[Intervals] = 1;
        for (int i = 1; i < Intervals; i++)
        {
            parameters[i] = Search((double)i / Intervals, 0, 1);
        }

        var built = new List<CubicPolynomial>(Intervals);
        built.AddRange(new CubicPolynomial[Intervals]);
        for (int i = 0; i < Intervals; i++)
        {
            Fit(i, built);
        }

        pieces = [.. built];
    }

    /// <summary>The segment's value at normalised time s, for s in [0, 1).</summary>
    public double ValueAt(double s)
    {
        double scaled = s * Intervals;
        int i = Math.Min((int)scaled, Intervals - 1);
        double r = scaled - i;
        Interval interval = intervals[i];
        if (interval.Count == 0)
        {
            return pieces[i].At(r);
        }

        r *= interval.Count;
        int piece = Math.Min((int)r, interval.Count - 1);
        double fitted = pieces[interval.First + piece].At(r - piece);
        return interval.Values ? fitted : value.At(Solve(s, fitted, i));
    }

    // Newton step from the guess u; after it the error is about |X''| step² / (2 |X'|).
    private double Solve(double s, double u, int interval)
    {
        double slope = time.SlopeAt(u);
        double step = (time.At(u) - s) / slope;
        if (Math.Abs(time.CurvatureAt(u)) * step * step <= 2 * ParameterTolerance * Math.Abs(slope))
        {
            return u - step;
        }

        return Search(s, parameters[interval], parameters[interval + 1]);
    }

    private void Fit(int i, List<CubicPolynomial> built)
    {
        if (TryFitPiece((double)i / Intervals, 1.0 / Intervals, parameters[i], parameters[i + 1], out CubicPolynomial single))
        {
            built[i] = single;
            return;
        }

        int first = built.Count;
        for (int count = 2; count <= MaxPiecesPerInterval; count *= 2)
        {
            if (TrySplit(i, count, built))
            {
                intervals[i] = new Interval(first, (short)count, Values: true);
                return;
            }
        }

        double u0 = parameters[i];
        double u1 = parameters[i + 1];
        double slope0 = 1.0 / (time.SlopeAt(u0) * Intervals);
        double slope1 = 1.0 / (time.SlopeAt(u1) * Intervals);

        // Where the time Bézier is flat at an end of the interval, u rises without bound there.
        built.Add(double.IsFinite(slope0) && double.IsFinite(slope1)
            ? CubicPolynomial.FromHermite(u0, slope0, u1, slope1)
            : new CubicPolynomial(u0, u1 - u0, 0, 0));
        intervals[i] = new Interval(first, 1, Values: false);
    }

    // Splits interval i into count pieces and appends them if every one matches the segment.
    private bool TrySplit(int i, int count, List<CubicPolynomial> built)
    {
        int first = built.Count;
        double width = 1.0 / (Intervals * count);
        double low = parameters[i];
        for (int piece = 0; piece < count; piece++)
        {
            double s0 = ((double)i / Intervals) + (piece * width);
            double high = piece == count - 1 ? parameters[i + 1] : Search(s0 + width, low, parameters[i + 1]);
            if (!TryFitPiece(s0, width, low, high, out CubicPolynomial values))
            {
                built.RemoveRange(first, built.Count - first);
                return false;
            }

            built.Add(values);
            low = high;
        }

        return true;
    }

    // The cubic Hermite of the values over normalised times s0 .. s0 + width (parameters low .. high),
    // if it matches the segment there. The interpolation error is smooth within a piece, so a few
    // checks find its size.
    private bool TryFitPiece(double s0, double width, double low, double high, out CubicPolynomial values)
    {
        values = CubicPolynomial.FromHermite(
            value.At(low), SlopeInTime(low) * width, value.At(high), SlopeInTime(high) * width);
        for (int k = 1; k < ChecksPerPiece; k++)
        {
            double r = (double)k / ChecksPerPiece;
            double exact = value.At(Search(s0 + r * width, low, high));
            if (!(Math.Abs(values.At(r) - exact) <= ValueTolerance))
            {
                return false;
            }
        }

        return true;
    }

    private double SlopeInTime(double u) => value.SlopeAt(u) / time.SlopeAt(u);

    // Newton steps kept inside the bracket [low, high] around u, bisecting where a step would leave it.
    private double Search(double s, double low, double high)
    {
        double u = 0.5 * (low + high);
        for (int iteration = 0; iteration < MaxSearchIterations; iteration++)
        {
            double error = time.At(u) - s;
            if (error == 0)
            {
                return u;
            }

            if (error > 0)
            {
                high = u;
            }
            else
            {
                low = u;
            }

            double next = u - error / time.SlopeAt(u);
            if (!(next > low && next < high))
            {
                next = 0.5 * (low + high);
            }

            if (Math.Abs(next - u) <= ParameterTolerance)
            {
                return next;
            }

            u = next;
        }

        return u;
    }

    // A split or guessing grid interval: Count pieces from First in the piece array, values or
    // guesses of u. The default, Count 0, is an interval whose single value piece sits at its own index.
    private readonly record struct Interval(int First, short Count, bool Values);
}
