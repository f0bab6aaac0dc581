/*
 * Checks the table that binds host members for script code. HostBindings.Rows describes the
 * members, and Initialize resolves them into a runtime's BoundMembers. No game assembly is needed,
 * so a bare ScriptRuntime is enough.
 */
using System.Reflection;
using Engine.Scripting;

namespace Shell.Tests.script;

public sealed class HostBindingsTests
{
    [Fact]
    public void Every_row_of_the_binding_table_resolves_to_a_host_member()
    {
        var runtime = new ScriptRuntime();
        HostBindings.Initialize(runtime);
        Assert.Equal(HostBindings.Rows.Count, runtime.BoundMembers.Count);
        // No two rows may resolve to the same member; a duplicate would make the distinct count
        // smaller.
        Assert.Equal(runtime.BoundMembers.Count, runtime.BoundMembers.Distinct().Count());
    }

    [Fact]
    public void A_row_without_a_host_member_fails_naming_the_row()
    {
        var wrongOverload = HostMember.Method(typeof(ZANDREL.MgrMessenger), nameof(ZANDREL.MgrMessenger.Emit), typeof(int));
        var error = Assert.Throws<MissingMemberException>(() => wrongOverload.Resolve());
        Assert.Contains("ZANDREL.MgrMessenger.Emit(Int32)", error.Message);
        // Naming an existing property is not enough: the requested access must be available too.
        Assert.Throws<MissingMemberException>(() => HostMember.Property(typeof(ZANDREL.Version), nameof(ZANDREL.Version.Ver), HostAccess.Write).Resolve());
    }

    [Fact]
    public void A_generic_row_binds_one_instantiation()
    {
        // Type arguments come first, then parameter types in closed form, so Action<int> stands
        // where the definition has its type parameter.
        var on = HostMember.Generic(typeof(ZANDREL.MgrMessenger), nameof(ZANDREL.MgrMessenger.On), [typeof(int)], typeof(string), typeof(Action<int>));
        var method = Assert.IsAssignableFrom<MethodInfo>(on.Resolve());
        Assert.Equal([typeof(int)], method.GetGenericArguments());
    }
}
