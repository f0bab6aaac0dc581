namespace ZANDREL.ATweenN;

/// <summary>A queued sequence step as the runner stores it: the step its caller built, whose tracks capture their starts in place.</summary>
internal readonly record struct SequenceStep(Sequent Step);
