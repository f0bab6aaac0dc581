using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;

namespace ZANDREL.Remote.Protocol;

/// <summary>
/// The operation codec: an operation travels as the UTF-8 text {"name":object} in a packet body.
/// Undecodable bodies become <see cref="NetPacketError"/>, never an error.
/// </summary>
public partial class PacketProcessor : IPacketProcessor
{
    /// <summary>Decodes a received packet's plain body into an operation, or a <see cref="NetPacketError"/>.</summary>
    public virtual Operation FromPacket(Packet pkt) => _FromPacketStr(pkt);

    /// <summary>A new packet with identifier <paramref name="cmd"/> whose plain body is the operation text of <paramref name="obj"/>.</summary>
    public virtual Packet ToPacket(Operation obj, Packet.PacketId cmd)
    {
        var objectText = obj.GetType() == typeof(OperationJson) ? ((OperationJson)obj).mbody : OperationMapper.Write(obj);
        var text = "{\"" + obj.OP + "\":" + objectText + "}";
        return new Packet { id = (ushort)cmd, body = Encoding.UTF8.GetBytes(text) };
    }

    /// <summary>Finds the name between the leading {" and the first colon, and the object up to the last closing brace.</summary>
    protected Operation _FromPacketStr(Packet pkt)
    {
        if (pkt.body is null) return new NetPacketError();
        var text = Encoding.UTF8.GetString(pkt.body);
        var last = text.LastIndexOf('}');
        var colon = text.IndexOf(':');
        if (colon >= last || text[0] != '{' || colon <= 2) return new NetPacketError();
        return Decode(text.Substring(2, colon - 3), text.Substring(colon + 1, last - colon - 1));
    }

    /// <summary>The stricter parser: the whole text must match {"name":{...}} with a name free of quotation marks.</summary>
    protected Operation _FromPacketRe(Packet pkt)
    {
        if (pkt.body is null) return new NetPacketError();
        var text = Encoding.UTF8.GetString(pkt.body);
        var match = OperationText().Match(text);
        if (!match.Success || match.Length != text.Length) return new NetPacketError();
        return Decode(match.Groups[1].Value, match.Groups[2].Value);
    }

    /// <summary>The string parser's steps on a character view of the body; only the name and object become strings.</summary>
    protected Operation _FromPacketSpan(Packet pkt)
    {
        if (pkt.body is null) return new NetPacketError();
        var chars = ArrayPool<char>.Shared.Rent(Encoding.UTF8.GetMaxCharCount(pkt.body.Length));
        try
        {
            ReadOnlySpan<char> text = chars.AsSpan(0, Encoding.UTF8.GetChars(pkt.body, chars));
            var last = text.LastIndexOf('}');
            var colon = text.IndexOf(':');
            if (colon >= last || text[0] != '{' || colon <= 2) return new NetPacketError();
            return Decode(text.Slice(2, colon - 3), text.Slice(colon + 1, last - colon - 1));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static Operation Decode(string name, string objectText) => DecodeSystem(name, objectText) ?? new NetPacketError();

    private static Operation? DecodeSystem(string name, string objectText) => name switch
    {
        "NetConnected" => OperationMapper.Read<NetConnected>(objectText),
        "NetClosed" => OperationMapper.Read<NetClosed>(objectText),
        "C2S_HeartBeat" => OperationMapper.Read<C2S_HeartBeat>(objectText),
        "S2C_HeartBeat" => OperationMapper.Read<S2C_HeartBeat>(objectText),
        _ => new OperationJson { OP = name, mbody = objectText },
    };

    private static Operation Decode(ReadOnlySpan<char> name, ReadOnlySpan<char> objectText) =>
        name switch
        {
            "NetConnected" or "NetClosed" or "C2S_HeartBeat" or "S2C_HeartBeat" => Decode(name.ToString(), objectText.ToString()),
            _ => new OperationJson { OP = name.ToString(), mbody = objectText.ToString() },
        };

    [GeneratedRegex("^\\{\"([^\"]+)\":(\\{.*\\})\\}")]
    private static partial Regex OperationText();
}
