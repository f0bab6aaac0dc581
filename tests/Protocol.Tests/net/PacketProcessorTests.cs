/*
 * Checks how operations become packet bodies and how bodies become operations again. A body is a
 * JSON object with one member, the operation's name, holding its contents. Known names give their
 * own types, other names give an OperationJson with the raw text, and unreadable bodies give a
 * NetPacketError instead of an exception. Decoding is checked through FromPacket and two further
 * parsers, with results turned into short texts by Describe.
 */
using System.Text;
using ZANDREL.Remote.Protocol;

namespace ZANDREL.Remote.Tests;

public class PacketProcessorTests
{
    private readonly Parsers codec = new();

    /// <summary>
    /// The second row shows that mbody is inserted as it stands, valid JSON or not. Enum values are
    /// written as numbers, ConnLost as 2 and ConnTimeOut as 3, and the heartbeat's Mtime is left
    /// out although it is set.
    /// </summary>
    public static TheoryData<Operation, string> Encodings() => new()
    {
        { new OperationJson { OP = "X", mbody = "{\"n\":7}" }, "{\"X\":{\"n\":7}}" },
        { new OperationJson { OP = "raw", mbody = "not \"json\" }" }, "{\"raw\":not \"json\" }}" },
        { new NetClosed { state = NetState.ConnLost }, "{\"NetClosed\":{\"state\":2}}" },
        { new S2C_HeartBeat { Mtime = 12.5 }, "{\"S2C_HeartBeat\":{}}" },
        { new NetConnected(), "{\"NetConnected\":{}}" },
        { new NetPacketError(), "{\"NetPacketError\":{}}" },
        { new GameOperation { b = 3, s = NetState.ConnTimeOut }, "{\"Game\":{\"b\":3,\"a\":\"x\",\"s\":3}}" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void ToPacket_WritesTheOperationTextWithPublicFieldsOnly(Operation operation, string expected)
    {
        var packet = codec.ToPacket(operation, Packet.PacketId.Empty);

        Assert.Equal(expected, Encoding.UTF8.GetString(packet.body!));
        Assert.Equal(0, packet.id);
        // The size stays 0 here, so it cannot be used as the body's length after this call.
        Assert.Equal(0, packet.size);
    }

    [Fact]
    public void ToPacket_StoresTheIdentifierGiven()
    {
        Assert.Equal(128, codec.ToPacket(new NetConnected(), Packet.PacketId.SysMax).id);
    }

    [Fact]
    public void RoundTrip_KeepsNameObjectAndReason()
    {
        // The casts are part of the check: an unknown name must come back as OperationJson, and
        // NetClosed as its own type.
        var game = (OperationJson)codec.FromPacket(codec.ToPacket(new OperationJson { OP = "X", mbody = "{\"n\":7}" }, Packet.PacketId.Empty));
        var closed = (NetClosed)codec.FromPacket(codec.ToPacket(new NetClosed { state = NetState.ConnLost }, Packet.PacketId.Empty));

        Assert.Equal(("X", "{\"n\":7}"), (game.OP, game.mbody));
        Assert.Equal(("NetClosed", NetState.ConnLost), (closed.OP, closed.state));
    }

    /// <summary>
    /// The member t is accepted but not kept, so a received heartbeat cannot be forwarded unchanged
    /// by encoding it again.
    /// </summary>
    [Fact]
    public void HeartBeat_IsReEncodedWithoutTheMembersItArrivedWith()
    {
        var received = codec.FromPacket(Body("{\"S2C_HeartBeat\":{\"t\":5}}"));

        Assert.IsType<S2C_HeartBeat>(received);
        Assert.Equal("{\"S2C_HeartBeat\":{}}", Encoding.UTF8.GetString(codec.ToPacket(received, Packet.PacketId.Empty).body!));
    }

    /// <summary>
    /// This is what Describe gives for a real NetPacketError. A body that merely names
    /// NetPacketError decodes to an OperationJson and is described differently, so the two cannot
    /// be confused in the table.
    /// </summary>
    private const string Error = "NetPacketError";

    /// <summary>Body text, what the string parser gives, and whether the stricter regular-expression parser gives the same.</summary>
    public static TheoryData<string, string, bool> Decodings() => new()
    {
        { "{\"X\":{\"n\":7}}", "OperationJson X {\"n\":7}", true },
        { "{\"X\":{not json}}", "OperationJson X {not json}", true },
        { "{\"名\":{\"v\":\"é\"}}", "OperationJson 名 {\"v\":\"é\"}", true },
        { "{\"s2c_heartbeat\":{}}", "OperationJson s2c_heartbeat {}", true },
        { "{\"NetPacketError\":{}}", "OperationJson NetPacketError {}", true },
        { "{\"S2C_HeartBeat\":{\"t\":5}}", "S2C_HeartBeat", true },
        { "{\"C2S_HeartBeat\":{}}", "C2S_HeartBeat", true },
        { "{\"NetConnected\":{}}", "NetConnected", true },
        { "{\"NetClosed\":{\"state\":4}}", "NetClosed ConnHeartBeatLost", true },
        { "{\"NetClosed\":{}}", "NetClosed Connected", true },
        { "{\"A\":5}", "OperationJson A 5", false },
        { "{\"A\":[1,2]}", "OperationJson A [1,2]", false },
        { "{\"A\":{\"b\":1}}\n", "OperationJson A {\"b\":1}", false },
        { "{\"A\":{\"b\":1}} trailing", "OperationJson A {\"b\":1}", false },
        { "{\"a\"b\":{}}", "OperationJson a\"b {}", false },
        { "{\"\":{}}", "OperationJson  {}", false },
        { "{\"NetClosed\":5}", Error, true },
        { "{\"NetClosed\":null}", Error, true },
        { "{\"NetClosed\":{\"state\":\"ConnLost\"}}", Error, true },
        { "[]", Error, true },
        { "{}", Error, true },
        { "", Error, true },
        { "{:}", Error, true },
        { "{\"A\":[1,2]", Error, true },
        { " {\"A\":{}}", Error, true },
    };

    [Theory]
    [MemberData(nameof(Decodings))]
    public void Parsers_DecodeBodies(string body, string expected, bool regexAgrees)
    {
        var packet = Body(body);

        Assert.Equal(expected, Describe(codec.FromPacket(packet)));
        Assert.Equal(expected, Describe(codec.Span(packet)));
        // Where the flag is false the regular-expression parser must report an error, not another
        // reading. For example, a member A holding 5 is an OperationJson for the first two parsers
        // and an error for this one, as is an object followed by a line break.
        Assert.Equal(regexAgrees ? expected : Error, Describe(codec.Regex(packet)));
    }

    [Fact]
    public void Parsers_GivePacketErrorForAMissingBody()
    {
        // The body is null here, which must end like the empty body in the table, without an
        // exception.
        var packet = new Packet();

        Assert.IsType<NetPacketError>(codec.FromPacket(packet));
        Assert.IsType<NetPacketError>(codec.Span(packet));
        Assert.IsType<NetPacketError>(codec.Regex(packet));
    }

    /// <summary>
    /// The type is chosen from the body's name alone, so 65535 and the default identifier decode
    /// alike.
    /// </summary>
    [Fact]
    public void FromPacket_IgnoresTheIdentifier()
    {
        var plain = Body("{\"NetClosed\":{\"state\":3}}");
        var other = Body("{\"NetClosed\":{\"state\":3}}");
        other.id = 65535;

        Assert.Equal(Describe(codec.FromPacket(plain)), Describe(codec.FromPacket(other)));
    }

    private static Packet Body(string text) => new() { body = Encoding.UTF8.GetBytes(text) };

    /// <summary>
    /// The last arm also compares the type's name with OP and spells out both when they differ, so
    /// a wrongly named operation cannot match an expected text.
    /// </summary>
    private static string Describe(Operation operation) => operation switch
    {
        OperationJson json => $"OperationJson {json.OP} {json.mbody}",
        NetClosed closed => $"NetClosed {closed.state}",
        _ => operation.GetType().Name == operation.OP ? operation.OP : $"{operation.GetType().Name} named {operation.OP}",
    };

    /// <summary>
    /// Opens the two inner parsers to the tests; they can be called from a derived class.
    /// </summary>
    private sealed class Parsers : PacketProcessor
    {
        public Operation Span(Packet pkt) => _FromPacketSpan(pkt);

        public Operation Regex(Packet pkt) => _FromPacketRe(pkt);
    }

    /// <summary>
    /// Stands for an operation the library does not know. Its fields are written in the order
    /// declared here, b, a, s, so reordering them changes the expected text.
    /// </summary>
    private sealed class GameOperation : Operation
    {
        public int b;
        public string a = "x";
        public NetState s;

        public GameOperation()
        {
            // This name becomes the outer member of the body; op itself does not appear among the
            // contents.
            op = "Game";
        }

        /// <summary>
        /// With b at 3 this would be 6, but only fields are written, so the expected text has no
        /// such member.
        /// </summary>
        public int NotSent => b * 2;
    }
}
