using System.Collections;
using Engine.Loop.Routines;
using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>
/// What a tween runner keeps for one node: what it animates, the queued steps, the loop mode, and
/// the one routine that plays them.
/// </summary>
internal sealed class TweenEntry<TTarget, TStep>(TTarget target, TStep first)
{
    private bool starting;

    public TTarget Target { get; } = target;

    public List<TStep> Steps { get; } = [first];

    public LoopType Loop { get; set; }

    public Routine? Routine { get; private set; }

    /// <summary>Set when the runner forgot the entry; its routine ends at its next step.</summary>
    public bool Cleared { get; set; }

    public bool IsPlaying => starting || Routine is { IsDone: false };

    /// <summary>
    /// Starts <paramref name="play"/> on <paramref name="host"/> unless a routine plays already. The
    /// routine runs up to its first wait inside StartRoutine; steps its callbacks append there reach
    /// it, not a second routine.
    /// </summary>
    public void EnsurePlaying(Behaviour host, Func<TweenEntry<TTarget, TStep>, IEnumerator> play)
    {
        if (IsPlaying) return;
        starting = true;
        try
        {
            Routine = host.StartRoutine(play(this));
        }
        finally
        {
            starting = false;
        }
    }
}
