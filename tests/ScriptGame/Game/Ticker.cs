namespace ZANDREL.Game;

/// <summary>Gets its per-frame hook from its script base class.</summary>
public class Ticker : TickerBase
{
}
