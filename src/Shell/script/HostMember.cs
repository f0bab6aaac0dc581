using System.Reflection;

/// <summary>
/// One row of the binding table: a host member that script code calls directly, named by its class,
/// name and signature. <see cref="Resolve"/> finds the real member or fails naming the row.
/// </summary>
public sealed class HostMember
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance;

    private readonly MemberTypes kind;
    private readonly Type[] parameters;
    private readonly Type[] typeArguments;
    private readonly HostAccess access;

    private HostMember(Type owner, string name, MemberTypes kind, Type[] parameters, Type[] typeArguments, HostAccess access)
    {
        Owner = owner;
        Name = name;
        this.kind = kind;
        this.parameters = parameters;
        this.typeArguments = typeArguments;
        this.access = access;
    }

    /// <summary>The class that declares the member.</summary>
    public Type Owner { get; }

    /// <summary>The member's name (".ctor" for a constructor).</summary>
    public string Name { get; }

    /// <summary>A method overload with exactly these parameter types.</summary>
    public static HostMember Method(Type owner, string name, params Type[] parameters) =>
        new(owner, name, MemberTypes.Method, parameters, [], HostAccess.Read);

    /// <summary>One instantiation of a generic method with exactly these parameter types (in terms of its type parameters).</summary>
    public static HostMember Generic(Type owner, string name, Type[] typeArguments, params Type[] parameters) =>
        new(owner, name, MemberTypes.Method, parameters, typeArguments, HostAccess.Read);

    /// <summary>A constructor with exactly these parameter types.</summary>
    public static HostMember Constructor(Type owner, params Type[] parameters) =>
        new(owner, ConstructorInfo.ConstructorName, MemberTypes.Constructor, parameters, [], HostAccess.Read);

    /// <summary>A property with public accessors for the given access.</summary>
    public static HostMember Property(Type owner, string name, HostAccess access) => new(owner, name, MemberTypes.Property, [], [], access);

    /// <summary>A field, writable when the access says so.</summary>
    public static HostMember Field(Type owner, string name, HostAccess access) => new(owner, name, MemberTypes.Field, [], [], access);

    /// <summary>The host member of this row.</summary>
    /// <exception cref="MissingMemberException">No public member of the class matches the row.</exception>
    public MemberInfo Resolve() => Find() ?? throw new MissingMemberException($"Binding table row {this} names no public host member.");

    /// <summary>The row as "Class.Member(ParameterTypes)", or with its access for a property or field.</summary>
    public override string ToString()
    {
        var generic = typeArguments.Length == 0 ? "" : "<" + string.Join(", ", typeArguments.Select(t => t.Name)) + ">";
        var signature = kind is MemberTypes.Method or MemberTypes.Constructor ? "(" + string.Join(", ", parameters.Select(t => t.Name)) + ")" : $" [{access}]";
        return $"{Owner.FullName}.{Name}{generic}{signature}";
    }

    private MemberInfo? Find() => kind switch
    {
        MemberTypes.Constructor => Owner.GetConstructor(Members, parameters),
        MemberTypes.Method when typeArguments.Length == 0 => Owner.GetMethod(Name, 0, Members, binder: null, parameters, modifiers: null),
        MemberTypes.Method => FindGeneric(),
        MemberTypes.Property => Owner.GetProperty(Name, Members) is { } property
            && (!access.HasFlag(HostAccess.Read) || property.GetMethod is { IsPublic: true })
            && (!access.HasFlag(HostAccess.Write) || property.SetMethod is { IsPublic: true }) ? property : null,
        MemberTypes.Field => Owner.GetField(Name, Members) is { } field
            && (!access.HasFlag(HostAccess.Write) || !(field.IsInitOnly || field.IsLiteral)) ? field : null,
        _ => null,
    };

    private MethodInfo? FindGeneric()
    {
        foreach (var method in Owner.GetMethods(Members))
        {
            if (method.Name != Name || !method.IsGenericMethodDefinition || method.GetGenericArguments().Length != typeArguments.Length) continue;
            var instance = method.MakeGenericMethod(typeArguments);
            if (instance.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameters)) return instance;
        }
        return null;
    }
}
