/*
 * Runs the packet codec on generated bodies in two directions. The first property decodes a null,
 * random or nearly well-formed body with FromPacket and with the two parsers that ExposedCodec
 * opens up, and fails on any exception. The second encodes a script operation into frame bytes and
 * decodes it again, expecting the same name and object text.
 */
using System.Text;
using CsCheck;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Robustness.Tests.Properties;

/// <summary>The operation codec against any body: always an operation, never an exception.</summary>
public sealed class OperationCodecProperties
{
    private static readonly string[] SystemNames = ["NetConnected", "NetClosed", "C2S_HeartBeat", "S2C_HeartBeat"];

    /// <summary>
    /// Mixes wrong kinds, out-of-range numbers, duplicate keys, truncated objects and deep nesting
    /// for the state member, which matters when the name is a system one.
    /// </summary>
    private static readonly Gen<string> JsonFragment = Gen.OneOf(
        Gen.OneOf(Gen.Const("{}"), Gen.Const("null"), Gen.Const("[]"), Gen.Const("{\"state\":2}"), Gen.Const("{\"state\":\"x\"}"),
            Gen.Const("{\"state\":99999999999}"), Gen.Const("{\"state\":1e400}"), Gen.Const("{\"state\":null}"), Gen.Const("{\"state\":-1}"),
            Gen.Const("{\"state\":{}}"), Gen.Const("{\"state\":[1]}"), Gen.Const("{\"state\":1,\"state\":2}"), Gen.Const("{\"a\":")),
        Gen.Int[1, 200].Select(depth => new string('[', depth) + new string(']', depth)),
        Gen.Int[60, 2000].Select(depth => "{\"state\":" + new string('[', depth) + new string(']', depth) + "}"),
        Gen.String[0, 40],
        Gen.Char["{}[]\":,0123456789.e-+ntrufals\\\u00e9\u4e2d"].Array[0, 60].Select(chars => new string(chars)));

    /// <summary>
    /// System names are drawn half the time, because random strings would hardly ever hit them.
    /// </summary>
    private static readonly Gen<string> Name = Gen.OneOf(Gen.OneOf<string>(SystemNames), Gen.String[0, 20]);

    /// <summary>Texts of the operation shape (or nearly), with system names and awkward objects, as UTF-8.</summary>
    private static readonly Gen<byte[]> ShapedBodies = Gen.Select(Name, JsonFragment, Gen.OneOf(Gen.Const(""), Gen.Const("\n"), Gen.Const("}"), Gen.String[0, 5]))
        .Select((name, obj, tail) => Encoding.UTF8.GetBytes("{\"" + name + "\":" + obj + "}" + tail));

    /// <summary>
    /// Shaped bodies get the largest weight, 12 of 19, since random bytes seldom get past the first
    /// characters of the format.
    /// </summary>
    private static readonly Gen<byte[]?> AnyBody = Gen.Frequency(
        (1, Gen.Const((byte[]?)null)),
        (6, Gen.Byte.Array[0, 200].Select(b => (byte[]?)b)),
        (12, ShapedBodies.Select(b => (byte[]?)b)));

    [Fact]
    public void AnyBody_DecodesToAnOperation_WithEveryParser()
    {
        var codec = new ExposedCodec();
        AnyBody.Sample(body =>
        {
            var packet = new Packet { body = body };
            var str = codec.FromPacket(packet);
            var span = codec.Span(packet);
            var re = codec.Re(packet);

            // The result of Re is only required to carry a name; it is not compared with the other
            // two.
            Assert.NotNull(re.OP);
            // FromPacket and the span parser must agree on the kind of operation and on its
            // content, which Describe turns into comparable text.
            Assert.Equal(Describe(str), Describe(span));
        }, iter: 5000);
    }

    [Fact]
    public void AScriptOperation_ComesBackAsSent_ForAnyNameWithoutAColonAndAnyObjectText()
    {
        // System names are left out because the test expects an OperationJson back, and names with
        // a colon because the property does not cover them.
        var names = Gen.String[1, 20].Where(n => !n.Contains(':', StringComparison.Ordinal) && !SystemNames.Contains(n) && IsValidUtf16(n));
        var objects = Gen.OneOf(Gen.String[0, 60], JsonFragment).Where(IsValidUtf16);
        var codec = new PacketProcessor();
        Gen.Select(names, objects).Sample((name, mbody) =>
        {
            var sent = new OperationJson { OP = name, mbody = mbody };
            // Passing through the frame bytes tests the packet layout together with the codec.
            var frame = Packet.ToBytes(codec.ToPacket(sent, Packet.PacketId.Empty));

            var received = codec.FromPacket(Packet.FromBytes(frame));

            var json = Assert.IsType<OperationJson>(received);
            Assert.Equal((name, mbody), (json.OP, json.mbody));
        }, iter: 3000);
    }

    private static string Describe(Operation operation) => operation switch
    {
        OperationJson json => $"json {json.OP} {json.mbody}",
        NetClosed closed => $"closed {closed.state}",
        _ => operation.GetType().Name,
    };

    /// <summary>
    /// A lone surrogate turns into U+FFFD when encoded as UTF-8, so such text could not come back
    /// equal and is filtered out.
    /// </summary>
    private static bool IsValidUtf16(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)) == text;

    /// <summary>
    /// Gives the tests a way to call each parser directly on the same packet.
    /// </summary>
    private sealed class ExposedCodec : PacketProcessor
    {
        public Operation Span(Packet packet) => _FromPacketSpan(packet);

        public Operation Re(Packet packet) => _FromPacketRe(packet);
    }
}
