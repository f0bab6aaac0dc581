namespace ZANDREL.ATween.Core;

/// <summary>The curve of one ease, looked up again only when the ease changes: tweens evaluate it every frame.</summary>
internal struct EaseCache
{
    private KeyframeCurve? curve;
    private Ease ease;

    public KeyframeCurve For(Ease easetype)
    {
        if (curve is null || easetype != ease)
        {
            curve = EaseCurve.GetCurve(easetype);
            ease = easetype;
        }

        return curve;
    }
}
