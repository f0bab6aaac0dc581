/// <summary>How script code uses a bound property or field.</summary>
[Flags]
public enum HostAccess
{
    /// <summary>The member is read.</summary>
    Read = 1,
    /// <summary>The member is written.</summary>
    Write = 2,
    /// <summary>The member is read and written.</summary>
    ReadWrite = Read | Write,
}
