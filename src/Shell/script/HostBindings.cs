using Engine.Assets;
using Engine.Audio;
using Engine.Graphics;
using Engine.Scene;
using Engine.Scripting;
using PaytmSDK;
using ZANDREL;
using ZANDREL.Encrypt.Custom;
using Version = ZANDREL.Version;

/// <summary>
/// The binding table: the host members of the shell that script code calls directly, the shell's
/// half of its contract with the script assembly. Script code calls them JIT-compiled; initialising
/// the table checks that every row names a real member and compiles it ahead of the first call.
/// </summary>
public static class HostBindings
{
    /// <summary>The rows, one host member each.</summary>
    public static IReadOnlyList<HostMember> Rows { get; } =
    [
        HostMember.Method(typeof(MgrMessenger), nameof(MgrMessenger.Emit), typeof(string)),
        HostMember.Method(typeof(MgrMessenger), nameof(MgrMessenger.Off), typeof(string)),
        HostMember.Method(typeof(MgrMessenger), nameof(MgrMessenger.On), typeof(string), typeof(Action)),
        HostMember.Field(typeof(LoadAB), nameof(LoadAB.Instance), HostAccess.Read),
        HostMember.Method(typeof(LoadAB), nameof(LoadAB.LoadABManifest), typeof(string)),
        HostMember.Method(typeof(LoadAB), nameof(LoadAB.ClearABManifest)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(AudioClip)], typeof(string), typeof(string)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(AudioMixer)], typeof(string), typeof(string)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(Sprite)], typeof(string), typeof(string)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(Prefab)], typeof(string), typeof(string)),
        HostMember.Method(typeof(Serializer), nameof(Serializer.SaveCR), typeof(string), typeof(string)),
        HostMember.Method(typeof(Serializer), nameof(Serializer.ReadCR), typeof(string)),
        HostMember.Property(typeof(Version), nameof(Version.Versub), HostAccess.Read),
        HostMember.Property(typeof(Version), nameof(Version.Versubstr), HostAccess.Read),
        HostMember.Property(typeof(Version), nameof(Version.Ver), HostAccess.Read),
        HostMember.Property(typeof(Version), nameof(Version.AppID), HostAccess.Read),
        HostMember.Field(typeof(Version), nameof(Version.RegionID), HostAccess.ReadWrite),
        HostMember.Method(typeof(CEncrypt), nameof(CEncrypt.UMD5), typeof(string)),
        HostMember.Method(typeof(Extension), nameof(Extension.DoDelay), typeof(Behaviour), typeof(float), typeof(Action)),
        HostMember.Property(typeof(PaytmSDK.NodeSingleton<Paytm>), nameof(Paytm.Instance), HostAccess.Read),
        HostMember.Method(typeof(Paytm), nameof(Paytm.Init)),
        HostMember.Method(typeof(Paytm), nameof(Paytm.StartPaytm), typeof(string)),
        HostMember.Field(typeof(Paytm), nameof(Paytm.someUIErrorOccurred), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onTransactionResponse), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.networkNotAvailable), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.clientAuthenticationFailed), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onErrorLoadingWebPage), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onBackPressedCancelTransaction), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onTransactionCancel), HostAccess.ReadWrite),
        HostMember.Constructor(typeof(BypassCertificate)),
    ];

    /// <summary>Binds every row with the runtime.</summary>
    /// <exception cref="MissingMemberException">A row names no host member; the message names the row.</exception>
    public static void Initialize(ScriptRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var row in Rows) runtime.BindHostMember(row.Resolve());
    }
}
