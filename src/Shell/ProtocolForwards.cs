using System.Runtime.CompilerServices;
using ZANDREL.Encrypt;
using ZANDREL.Encrypt.Custom;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

// The wire and cipher types live in the Protocol assembly, which the game server shares; games built
// against this assembly before they moved find them here.
[assembly: TypeForwardedTo(typeof(CEncrypt))]
[assembly: TypeForwardedTo(typeof(CEncryptXOR))]
[assembly: TypeForwardedTo(typeof(IBlockCipher))]
[assembly: TypeForwardedTo(typeof(SymmetricCrypto))]
[assembly: TypeForwardedTo(typeof(DES))]
[assembly: TypeForwardedTo(typeof(RC2))]
[assembly: TypeForwardedTo(typeof(NetState))]
[assembly: TypeForwardedTo(typeof(Packet))]
// The analyzer reads the forwarded record's generated members as if they had no nullable annotations.
#pragma warning disable RS0041
[assembly: TypeForwardedTo(typeof(PacketFrame))]
#pragma warning restore RS0041
[assembly: TypeForwardedTo(typeof(PacketFrameReader))]
[assembly: TypeForwardedTo(typeof(PacketProtocol))]
[assembly: TypeForwardedTo(typeof(Operation))]
[assembly: TypeForwardedTo(typeof(OperationJson))]
[assembly: TypeForwardedTo(typeof(NetConnected))]
[assembly: TypeForwardedTo(typeof(NetClosed))]
[assembly: TypeForwardedTo(typeof(NetPacketError))]
[assembly: TypeForwardedTo(typeof(C2S_HeartBeat))]
[assembly: TypeForwardedTo(typeof(S2C_HeartBeat))]
[assembly: TypeForwardedTo(typeof(IPacketProcessor))]
[assembly: TypeForwardedTo(typeof(PacketProcessor))]
