namespace ZANDREL.ATween.Core;

/// <summary>Helpers that turn tween steps around for the reverse direction.</summary>
public static class ATTools
{
    /// <summary>The ease that plays the given one backwards: <see cref="Ease.EaseIn"/> and <see cref="Ease.EaseOut"/> trade places; every other value is returned unchanged.</summary>
    public static Ease ReverseEase(Ease easetype) => easetype switch
    {
        Ease.EaseIn => Ease.EaseOut,
        Ease.EaseOut => Ease.EaseIn,
        _ => easetype,
    };

    /// <summary>Reverses the steps in place, then swaps each step's start and end and reverses its ease; durations and callbacks stay with their steps.</summary>
    public static void ReverseList<T>(List<Sequent<T>> ls)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(ls);
        ls.Reverse();
        foreach (Sequent<T> step in ls)
        {
            (step.from, step.to) = (step.to, step.from);
            step.easetype = ReverseEase(step.easetype);
        }
    }
}
