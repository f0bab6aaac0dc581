namespace ZANDREL.Remote.Protocol;

/// <summary>One message between the game client and the game server: a name and a JSON object.</summary>
public class Operation
{
    /// <summary>The operation name; "" unless a subclass or the game sets it.</summary>
    protected string op = "";
    /// <summary>Frame-clock time in seconds at which the client queued or decoded the operation; never on the wire.</summary>
    protected double _mtime;

    /// <summary>The operation name; it travels as the single member name of the operation text.</summary>
    public string OP
    {
        get => op;
        set => op = value;
    }

    /// <summary>Frame-clock time in seconds at which the client queued or dispatched the operation; never sent.</summary>
    public double Mtime
    {
        get => _mtime;
        set => _mtime = value;
    }
}
