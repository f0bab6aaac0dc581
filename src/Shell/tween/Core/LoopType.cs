namespace ZANDREL.ATween.Core;

/// <summary>What a tween runner does when a node's list of steps has played to its end.</summary>
public enum LoopType
{
    /// <summary>Stop; the node's steps stay.</summary>
    None = 0,
    /// <summary>Play again from the first step.</summary>
    Loop = 1,
    /// <summary>Play the list once more backwards, then stop (property runners; the sequence runner stops at once).</summary>
    Reverse = 2,
    /// <summary>Play the list back and forth without end (property runners; the sequence runner stops).</summary>
    ReverseAndLoop = 3,
    /// <summary>Forget the node's steps.</summary>
    Clear = 4,
    /// <summary>Forget the node's steps and destroy the node.</summary>
    Destory = 5,
}
