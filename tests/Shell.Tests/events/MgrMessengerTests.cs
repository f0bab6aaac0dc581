/*
 * Pins down how the static MgrMessenger keeps callbacks under a name and runs them when that name
 * is emitted. A name holds one kind of callback at a time, plain or with an argument of one exact
 * type, and the tests show which calls throw on a mismatch, which replace the entry and which drop
 * it. Callbacks record what ran in the calls list, whose content and order are then compared. The
 * messenger's state outlives a test, so it is cleared before and after each one.
 */
using Shell.Tests;

namespace ZANDREL.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so they cannot change the
/// shared messenger under one another.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class MgrMessengerTests : IDisposable
{
    private readonly List<string> calls = [];

    public MgrMessengerTests() => MgrMessenger.Clear();

    public void Dispose() => MgrMessenger.Clear();

    [Fact]
    public void CallbacksRunInTheOrderTheyWereAdded()
    {
        MgrMessenger.Add("evt", () => calls.Add("A"));
        MgrMessenger.Add("evt", () => calls.Add("B"));
        MgrMessenger.Add("evt", () => calls.Add("C"));

        MgrMessenger.Emit("evt");

        Assert.Equal(["A", "B", "C"], calls);
    }

    [Fact]
    public void TheSameCallbackAddedTwiceRunsTwiceAndIsRemovedOneAtATime()
    {
        Action callback = () => calls.Add("x");
        MgrMessenger.Add("evt", callback);
        MgrMessenger.Add("evt", callback);
        MgrMessenger.Emit("evt");
        Assert.Equal(2, calls.Count);

        // One of the two entries goes, so the next emit adds one call: 2 + 1 = 3.
        MgrMessenger.Remove("evt", callback);
        MgrMessenger.Emit("evt");
        Assert.Equal(3, calls.Count);

        MgrMessenger.Remove("evt", callback);
        MgrMessenger.Emit("evt");
        Assert.Equal(3, calls.Count);
        // The name is gone: callbacks of the other kind can now be added.
        MgrMessenger.Add<int>("evt", _ => calls.Add("generic"));
    }

    [Fact]
    public void RemoveTakesOutTheLastOccurrence()
    {
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        MgrMessenger.Add("evt", a);
        MgrMessenger.Add("evt", b);
        MgrMessenger.Add("evt", a);

        // Taking the last a from a, b, a leaves a, b; taking the first would leave b, a.
        MgrMessenger.Remove("evt", a);
        MgrMessenger.Emit("evt");

        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void RemovingAnUnknownCallbackOrFromAnAbsentNameChangesNothing()
    {
        MgrMessenger.Add("evt", () => calls.Add("kept"));

        // This lambda is a delegate of its own, equal to none that was added, so Remove finds no
        // match.
        MgrMessenger.Remove("evt", () => calls.Add("never added"));
        MgrMessenger.Remove("absent", () => { });
        MgrMessenger.Remove<string>("absent", _ => { });
        MgrMessenger.Off("absent");
        MgrMessenger.Emit("absent");
        MgrMessenger.Emit("evt");

        Assert.Equal(["kept"], calls);
    }

    [Fact]
    public void OnLeavesExactlyOneCallbackOfEitherKind()
    {
        for (var i = 0; i < 3; i++) MgrMessenger.Add("evt", () => calls.Add("added"));
        // On replaces what the name holds, whatever its kind, where Add appends or fails on
        // another kind.
        MgrMessenger.On("evt", () => calls.Add("only"));
        MgrMessenger.Emit("evt");
        Assert.Equal(["only"], calls);

        MgrMessenger.On<string>("evt", arg => calls.Add("generic " + arg));
        MgrMessenger.Emit("evt", "1");
        Assert.Equal(["only", "generic 1"], calls);
    }

    [Fact]
    public void AddingThePlainKindToAGenericNameFailsWithTheBusMessageAndKeepsTheEntry()
    {
        MgrMessenger.Add<int>("evt", value => calls.Add($"got {value}"));

        // Plain Add reports the mismatch as InvalidOperationException with a fixed message, unlike
        // generic Add, which throws InvalidCastException.
        var error = Assert.Throws<InvalidOperationException>(() => MgrMessenger.Add("evt", () => calls.Add("plain")));

        Assert.Equal("加入的回调函数类型不一致", error.Message);
        MgrMessenger.Emit("evt", 7);
        Assert.Equal(["got 7"], calls);
    }

    [Fact]
    public void GenericAddOrRemoveOfTheWrongKindFailsWithATypeConversionError()
    {
        Action plain = () => calls.Add("plain");
        MgrMessenger.Add("plain", plain);
        MgrMessenger.Add<int>("ints", _ => calls.Add("int"));

        Assert.Throws<InvalidCastException>(() => MgrMessenger.Add<int>("plain", _ => { }));
        Assert.Throws<InvalidCastException>(() => MgrMessenger.Add<string>("ints", _ => { }));
        Assert.Throws<InvalidCastException>(() => MgrMessenger.Remove<int>("plain", _ => { }));
        // Plain Remove throws the cast error as well, unlike plain Add on such a name.
        Assert.Throws<InvalidCastException>(() => MgrMessenger.Remove("ints", plain));

        // Both entries still run, so the four failed calls changed nothing.
        MgrMessenger.Emit("plain");
        MgrMessenger.Emit("ints", 1);
        Assert.Equal(["plain", "int"], calls);
    }

    [Fact]
    public void AGenericNameIsExact_ContravariantCallbacksDoNotMix()
    {
        MgrMessenger.Add<object>("evt", _ => calls.Add("object"));

        // C# lets an Action<object> serve as an Action<string>, so this has to fail on the exact
        // type argument, not on convertibility.
        Assert.Throws<InvalidCastException>(() => MgrMessenger.Add<string>("evt", _ => { }));
        // The type argument is spelled out because "x" alone would infer string, and an emit of
        // another type drops the name.
        MgrMessenger.Emit<object>("evt", "x");
        Assert.Equal(["object"], calls);
    }

    [Fact]
    public void EmittingTheOtherKindDropsTheName()
    {
        MgrMessenger.Add<int>("evt", _ => calls.Add("generic"));

        // The mismatch raises no error but removes the entry, so the matching emit that follows
        // finds nothing.
        MgrMessenger.Emit("evt");
        MgrMessenger.Emit("evt", 1);

        Assert.Empty(calls);
    }

    [Fact]
    public void GenericEmitOfAnotherArgumentTypeDropsTheName()
    {
        MgrMessenger.Add<int>("evt", _ => calls.Add("int"));

        MgrMessenger.Emit("evt", "text");
        MgrMessenger.Emit("evt", 1);

        Assert.Empty(calls);
    }

    [Fact]
    public void AGenericEmitPassesTheArgumentToEachCallback()
    {
        MgrMessenger.Add<string>("evt", arg => calls.Add("first " + arg));
        MgrMessenger.Add<string>("evt", arg => calls.Add("second " + arg));

        MgrMessenger.Emit("evt", "op");

        Assert.Equal(["first op", "second op"], calls);
    }

    [Fact]
    public void ANullCallbackLeavesAnEmptyNameThatTheNextEmitDrops()
    {
        // With a null callback the name stays plain but has nothing to run. Had the emit not
        // dropped it, the generic Add below would throw InvalidCastException.
        MgrMessenger.On("evt", null!);
        MgrMessenger.Emit("evt");
        MgrMessenger.Add<int>("evt", _ => calls.Add("generic"));
        MgrMessenger.Emit("evt", 1);

        Assert.Equal(["generic"], calls);
    }

    [Fact]
    public void ChangesDuringAnEmitHoldFromTheNextEmit()
    {
        MgrMessenger.Add("evt", () =>
        {
            calls.Add("A");
            // Off removes the entry, yet B and C still run because the emit under way keeps the
            // callbacks it started with.
            MgrMessenger.Off("evt");
        });
        MgrMessenger.Add("evt", () =>
        {
            calls.Add("B");
            // The name is absent by now, so this starts a new entry holding "late" alone, which is
            // what the second emit runs.
            MgrMessenger.Add("evt", () => calls.Add("late"));
        });
        MgrMessenger.Add("evt", () => calls.Add("C"));

        MgrMessenger.Emit("evt");
        Assert.Equal(["A", "B", "C"], calls);

        MgrMessenger.Emit("evt");
        Assert.Equal(["A", "B", "C", "late"], calls);
    }

    [Fact]
    public void AFailingCallbackEndsTheEmitAndTheErrorReachesTheCaller()
    {
        MgrMessenger.Add("evt", () => calls.Add("A"));
        MgrMessenger.Add("evt", () => throw new FormatException("boom"));
        MgrMessenger.Add("evt", () => calls.Add("C"));

        Assert.Throws<FormatException>(() => MgrMessenger.Emit("evt"));

        Assert.Equal(["A"], calls);
    }

    [Fact]
    public void RemoveMatchedDropsExactlyTheMatchingNames()
    {
        MgrMessenger.Add("Login_c1", () => calls.Add("Login_c1"));
        MgrMessenger.Add<int>("Move_c1", _ => calls.Add("Move_c1"));
        MgrMessenger.Add("Login_c2", () => calls.Add("Login_c2"));

        MgrMessenger.RemoveMatched(_ => false);
        MgrMessenger.RemoveMatched(name => name.EndsWith("_c1", StringComparison.Ordinal));

        MgrMessenger.Emit("Login_c1");
        MgrMessenger.Emit("Move_c1", 1);
        MgrMessenger.Emit("Login_c2");
        Assert.Equal(["Login_c2"], calls);
    }

    [Fact]
    public void AFailingPredicateRemovesNothing()
    {
        MgrMessenger.Add("a", () => calls.Add("a"));
        MgrMessenger.Add("b", () => calls.Add("b"));
        var seen = 0;

        // The first name is accepted and the second throws. Both survive, so no name may be
        // removed until the predicate has answered for each.
        Assert.Throws<InvalidOperationException>(() => MgrMessenger.RemoveMatched(_ => ++seen == 2 ? throw new InvalidOperationException() : true));

        MgrMessenger.Emit("a");
        MgrMessenger.Emit("b");
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void OffAndClearDropNames()
    {
        MgrMessenger.Add("a", () => calls.Add("a"));
        MgrMessenger.Add<int>("b", _ => calls.Add("b"));
        MgrMessenger.Add("c", () => calls.Add("c"));

        // Off does not compare kinds: the int form removes a plain name.
        MgrMessenger.Off<int>("a");
        MgrMessenger.Emit("a");
        MgrMessenger.Clear();
        MgrMessenger.Emit("b", 1);
        MgrMessenger.Emit("c");

        Assert.Empty(calls);
    }

    [Fact]
    public void NamesAreCaseSensitive()
    {
        MgrMessenger.Add("Evt", () => calls.Add("Evt"));
        MgrMessenger.Emit("evt");
        MgrMessenger.Emit("Evt");
        Assert.Equal(["Evt"], calls);
    }

    [Fact]
    public void EmitToRegisteredCallbacksDoesNotAllocate()
    {
        var count = 0;
        MgrMessenger.Add("plain", () => count++);
        MgrMessenger.Add<int>("generic", value => count += value);
        // These emits run before measuring, so one-time allocations do not count.
        MgrMessenger.Emit("plain");
        MgrMessenger.Emit("generic", 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            MgrMessenger.Emit("plain");
            MgrMessenger.Emit("generic", 2);
        }
        // The byte count of this thread must match exactly, so a single allocation in 200 emits
        // fails the test.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 1 + 1 from the first emits, then 100 × (1 + 2), makes 302.
        Assert.Equal(302, count);
    }
}
