using System.Numerics;
using Engine.Scene;
using ZANDREL.ATween.Core;
using Motion = ZANDREL.ATween.ATween;
using Sequence = ZANDREL.ATweenN.ATween;

namespace TargetRush.Ui;

/// <summary>
/// The lobby title's animation with both tween engines: the sequence engine drops the title in and
/// fades the subtitle up after it; the property engine keeps the title breathing for as long as the lobby shows.
/// </summary>
public static class TitleMotion
{
    private const float Drop = 60;

    public static void Play(Node title, Node subtitle)
    {
        var place = title.LocalPosition;
        Sequence.ATStartNew(title);
        Sequence.ATSetMove(title, place - new Vector3(0, Drop, 0));
        Sequence.ATSetAlpha(title, 0);
        Sequence.ATMoveTo(title, place, 0.8f, Ease.OutBack);
        Sequence.ATAlphaBlend(title, 0, 1, Ease.EaseOut);
        Sequence.ATEndClear(title);

        Sequence.ATStartNew(subtitle);
        Sequence.ATSetAlpha(subtitle, 0);
        Sequence.ATStay(subtitle, 0.6f);
        Sequence.ATAlpha(subtitle, 0, 1, 0.6f, Ease.EaseOut);
        Sequence.ATEndClear(subtitle);

        Motion.ATStartNew(title);
        Motion.ATScale(title, Vector3.One, new Vector3(1.04f, 1.04f, 1), 1.6f, Ease.EaseInOut);
        Motion.ATScaleLoopType(title, LoopType.ReverseAndLoop);
    }
}
