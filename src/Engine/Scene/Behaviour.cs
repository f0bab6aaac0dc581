using System.Collections;
using Engine.Loop;
using Engine.Loop.Routines;

namespace Engine.Scene;

/// <summary>A component that can run frame routines. Its routines end when it is destroyed or its node is deactivated.</summary>
public abstract class Behaviour : Component
{
    private readonly List<Routine> routines = [];

    /// <summary>
    /// Starts a frame routine: runs it at once up to its first wait, then resumes it after each
    /// wait. Yield null (one frame), <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>,
    /// another <see cref="Routine"/> or iterator, or any <see cref="IFrameWait"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Carrier != this) return ((Behaviour)Carrier).StartRoutine(routine);
        routine = ComponentHooks.ToHost(routine);
        if (!IsAttached || !Node.ActiveInHierarchy || IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot start a routine on {this}: its node is inactive or destroyed.");
        }
        var handle = new Routine(this, routine);
        routines.Add(handle);
        Player.Current.Routines.Start(handle);
        return handle;
    }

    /// <summary>Ends one routine of this component; an ended or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (Carrier != this)
        {
            ((Behaviour)Carrier).StopRoutine(routine);
            return;
        }
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Ends every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (Carrier != this)
        {
            ((Behaviour)Carrier).StopAllRoutines();
            return;
        }
        if (routines.Count == 0) return;
        foreach (var routine in routines.ToArray()) routine.Stop();
        routines.Clear();
    }

    internal void Forget(Routine routine) => routines.Remove(routine);
}
