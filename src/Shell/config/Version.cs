using Engine.App;
using ZANDREL.Encrypt.Custom;

namespace ZANDREL;

/// <summary>Build identity, the resource server's root, the resource versions in use and the keys derived from the build's seeds.</summary>
public static class Version
{
    private const int SubChannelStart = 21;

    /// <summary>Host name of the resource server.</summary>
    public static string HostName = BuildSettings.ResourceHost;

    /// <summary>Region code of the build; part of the server path and of <see cref="Ver"/>. Must not be empty.</summary>
    public static string RegionID = BuildSettings.RegionId;

    /// <summary>Version of the resource set in use; replaced by the manifest's after the resource update.</summary>
    public static string resver = "1.0";

    /// <summary>Data version; replaced by the manifest's after the resource update.</summary>
    public static string dver = "1.0";

    /// <summary>Source revision tag of the build: four digits, a dot and seven hexadecimal digits.</summary>
    public static string gitver = BuildSettings.BuildTag;

    private static readonly string fkeyseed = BuildSettings.FileKeySeed;
    private static string? _fkey;

    /// <summary>The application identifier as the platform reports it.</summary>
    public static string AppID => Application.Identifier;

    /// <summary>The sub-channel: the application identifier from index 21 on, or "all" when that part is empty.</summary>
    public static string Versubstr
    {
        get
        {
            var id = AppID;
            return id.Length > SubChannelStart ? id[SubChannelStart..] : "all";
        }
    }

    /// <summary>The sub-channel number: "a" gives 1 ... "z" gives 26 for a one-character sub-channel, otherwise 0.</summary>
    public static int Versub
    {
        get
        {
            var sub = Versubstr;
            return sub.Length == 1 ? sub[0] - 96 : 0;
        }
    }

    /// <summary>Whether the region code marks a development environment (first character "0").</summary>
    public static bool IsEnvDevelop => RegionID[0] == '0';

    /// <summary>The download root of the resource server; plain HTTP in a development environment.</summary>
    public static string DownResUrl => (IsEnvDevelop ? "http://" : "https://") + HostName + "/" + RegionID + "/down";

    /// <summary>The version text for display: application version, build tag, region and resource versions.</summary>
    public static string Ver => $"V{Application.Version}-{gitver}.{RegionID}-{resver}-{dver}";

    /// <summary>The file key: the first 8 hexadecimal digits of the MD5 of the file key seed.</summary>
    public static string FKey
    {
        get
        {
            if (string.IsNullOrEmpty(_fkey)) _fkey = CEncrypt.UMD5(fkeyseed)[..8];
            return _fkey;
        }
    }

    /// <summary>The packet key: the 32 hexadecimal digits of the MD5 of the packet key seed.</summary>
    public static string Key => PacketKey.Text;

    /// <summary>The ASCII bytes of <see cref="Key"/>; the same array on every read, to be used read-only.</summary>
    public static byte[] SKey => PacketKey.Bytes;
}
