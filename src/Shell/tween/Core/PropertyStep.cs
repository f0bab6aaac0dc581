namespace ZANDREL.ATween.Core;

/// <summary>One queued step of a property runner, as it is stored: a value eased from <see cref="From"/> to <see cref="To"/>.</summary>
internal struct PropertyStep<T>
    where T : struct
{
    public T From;
    public T To;
    public float Duration;
    public Ease Ease;
}
