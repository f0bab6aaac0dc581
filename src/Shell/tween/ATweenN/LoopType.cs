namespace ZANDREL.ATweenN;

/// <summary>What the sequence runner does after a node's last step; the numbers are those of the property engine's loop type.</summary>
public enum LoopType
{
    /// <summary>Stop; the node's sequence stays.</summary>
    None = 0,
    /// <summary>Play again from the first step.</summary>
    Loop = 1,
    /// <summary>As <see cref="None"/> in this engine.</summary>
    Reverse = 2,
    /// <summary>As <see cref="None"/> in this engine.</summary>
    ReverseAndLoop = 3,
    /// <summary>Forget the node's sequence.</summary>
    Clear = 4,
    /// <summary>Forget the node's sequence and destroy the node.</summary>
    Destory = 5,
}
