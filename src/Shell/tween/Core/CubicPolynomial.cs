namespace ZANDREL.ATween.Core;

/// <summary>c0 + c1·x + c2·x² + c3·x³, evaluated in Horner form.</summary>
internal readonly record struct CubicPolynomial(double C0, double C1, double C2, double C3)
{
    /// <summary>The polynomial form of the cubic Bézier with control values p0 to p3 over the parameter 0..1.</summary>
    public static CubicPolynomial FromBezier(double p0, double p1, double p2, double p3) =>
        new(p0, 3 * (p1 - p0), 3 * (p0 - 2 * p1 + p2), p3 - p0 + 3 * (p1 - p2));

    /// <summary>The cubic Hermite over 0..1 with the given end values and end slopes.</summary>
    public static CubicPolynomial FromHermite(double y0, double slope0, double y1, double slope1) =>
        new(y0, slope0, 3 * (y1 - y0) - 2 * slope0 - slope1, 2 * (y0 - y1) + slope0 + slope1);

    public double At(double x) => C0 + x * (C1 + x * (C2 + x * C3));

    public double SlopeAt(double x) => C1 + x * (2 * C2 + x * 3 * C3);

    public double CurvatureAt(double x) => 2 * C2 + 6 * C3 * x;
}
