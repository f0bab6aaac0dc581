namespace ZANDREL.ATween;

/// <summary>Tweens the local position of nodes.</summary>
public sealed class CAtweenAnimsPostion : CAtweenAnims<CAtweenAnimsPostion>
{
}
