/// <summary>How script code uses a bound property or field.</summary>
[Flags]
public enum HostAccess
{
    Read = 1,
    Write = 2,
    ReadWrite = Read | Write,
}
