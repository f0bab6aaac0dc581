/*
 * Checks that OperationFrame.Write yields the same bytes as the longer route through
 * OperationJson, PacketProcessor and Packet, which serves as the reference. One message table
 * feeds both the equality test and the allocation test. A last test swaps the reflection-based
 * options for the generated SampleGameJson contracts.
 */
using System.Text.Json;
using GameServer.Frames;
using GameServer.SampleGame;
using TargetRush.Play.Messages;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace GameServer.Tests.Frames;

public class OperationFrameTests
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// The last two rows stress the text encoding: a name and body with non-ASCII, escaped and
    /// surrogate-pair characters, and a body of over 5,000 characters.
    /// </summary>
    public static TheoryData<string, object> Messages => new()
    {
        { RoundMessage.HitScored, new HitResult { id = 7, ok = true, points = 18, score = 118 } },
        { RoundMessage.TargetShown, new TargetShown { id = 3, x = 0.125, y = 0.9, life = 1.234 } },
        { RoundMessage.RoundStarted, new RoundStart { round = 2, seconds = 0.5 } },
        { "S2C_Nämé", new { text = "Zoë \"quoted\" \\ \u2028 \U0001F600 <&>", empty = "" } },
        { "S2C_Long", new { fill = new string('x', 5000) } },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Write_MakesTheCodecsFrameOfTheOperation(string name, object body)
    {
        var viaCodec = Packet.ToBytes(new PacketProcessor().ToPacket(new OperationJson { OP = name, mbody = JsonSerializer.Serialize(body, Json) }, Packet.PacketId.Empty));

        Assert.Equal(viaCodec, OperationFrame.Write(name, body, Json));
        // The repeat must not be disturbed by anything the first call left behind.
        Assert.Equal(viaCodec, OperationFrame.Write(name, body, Json));
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Write_AllocatesOnlyTheFrame(string name, object body)
    {
        // This first call takes one-time allocations, such as serializer metadata, out of the
        // measurement; a 30-byte frame may then cost 24 + 32 = 56 bytes.
        var frame = OperationFrame.Write(name, body, Json);
        var before = GC.GetAllocatedBytesForCurrentThread();

        OperationFrame.Write(name, body, Json);

        // A byte array's object header and length field come to 24 bytes, its data rounded up to 8.
        Assert.Equal(24 + (frame.Length + 7) / 8 * 8, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Write_ThroughTheGeneratedContracts_MakesTheFramesOfReflectedJson()
    {
        var hit = new HitResult { id = 7, ok = true, points = 18, score = 118 };
        var start = new RoundStart { round = 2, seconds = 0.5 };

        Assert.Equal(OperationFrame.Write(RoundMessage.HitScored, hit, Json), OperationFrame.Write(RoundMessage.HitScored, hit, SampleGameJson.Default.HitResult));
        Assert.Equal(OperationFrame.Write(RoundMessage.RoundStarted, start, Json), OperationFrame.Write(RoundMessage.RoundStarted, start, SampleGameJson.Default.RoundStart));
    }
}
