using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scripting;

public sealed partial class ScriptRuntime
{
    private readonly List<MemberInfo> boundMembers = [];

    /// <summary>The host members bound so far, in binding order.</summary>
    public IReadOnlyList<MemberInfo> BoundMembers => boundMembers;

    /// <summary>
    /// Binds a host member that script code calls directly: its code (for a property, its accessors)
    /// is compiled ahead of the first script call. Script code reaches unbound members just the same.
    /// </summary>
    public void BindHostMember(MemberInfo hostMember)
    {
        ArgumentNullException.ThrowIfNull(hostMember);
        switch (hostMember)
        {
            case PropertyInfo property:
                foreach (var accessor in property.GetAccessors()) Prepare(accessor);
                break;
            case MethodBase method:
                Prepare(method);
                break;
        }
        boundMembers.Add(hostMember);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract) return;
        if (method is MethodInfo { IsGenericMethod: true } generic)
        {
            var definition = generic.GetGenericMethodDefinition();
            RuntimeHelpers.PrepareMethod(definition.MethodHandle, [.. generic.GetGenericArguments().Select(t => t.TypeHandle)]);
            return;
        }
        RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
