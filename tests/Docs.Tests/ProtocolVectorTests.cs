/*
 * Runs the hex blocks of protocol.md through ReferenceClient and through the shell's packet code
 * and requires the same bytes and texts from both. Examples turns each block into named fields;
 * the block with a "seed" is the key example, those with a "text" are the frames. Each frame is
 * tested under the page's key and again under the key derived from the seed stored in the protocol
 * assembly's metadata.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using ZANDREL.Encrypt.Custom;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Docs.Tests;

/// <summary>The hex examples of docs/protocol.md are test vectors for the reference client and for the shell alike.</summary>
public sealed class ProtocolVectorTests
{
    private const string Protocol = "protocol.md";

    /// <summary>
    /// Counts frame blocks only; the tests use the index on the same filtered list.
    /// </summary>
    public static TheoryData<int> Frames => [.. Enumerable.Range(0, FrameExamples().Count)];

    /// <summary>The packet key seed this build of the protocol library was made with.</summary>
    public static string BuildSeed => typeof(Packet).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "Zandrel.PacketKeySeed").Value!;

    [Fact]
    public void The_key_example_is_the_derivation_of_its_seed()
    {
        var example = KeyExample();

        // The reference client returns the key as bytes and the shell as a string, so the bytes
        // are read as ASCII to compare.
        Assert.Equal(example["key"], Encoding.ASCII.GetString(ReferenceClient.DeriveKey(example["seed"])));
        Assert.Equal(example["key"], CEncrypt.UMD5(example["seed"]));
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_example_is_what_the_reference_client_and_the_shell_write_and_read(int index)
    {
        var example = FrameExamples()[index];
        var key = Encoding.ASCII.GetBytes(KeyExample()["key"]);
        var text = example["text"];
        var (name, objectText) = Split(text);
        byte[] length = Hex(example["length"]), id = Hex(example["id"]), body = Hex(example["body"]);

        Assert.Equal([.. length, .. id, .. body], ReferenceClient.Encode(name, objectText, key));
        // Passes a copy, so the expected bytes stay intact whatever the decoder does to its input.
        Assert.Equal((name, objectText), ReferenceClient.Decode([.. body], key));
        Assert.Equal(body, CEncryptXOR.EncryptBytes(Encoding.UTF8.GetBytes(text), key));
        var decoded = new PacketProcessor().FromPacket(new Packet { body = CEncryptXOR.DecryptBytes([.. body], key) });
        Assert.Equal(name, decoded.OP);
        // The length field is the body's byte count plus 2: a body of 30 bytes gives 32, hex 20.
        Assert.Equal(2 + body.Length, int.Parse(example["length"].Replace(" ", "", StringComparison.Ordinal), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Under_the_build_key_the_shell_frames_each_example_as_the_reference_client_does(int index)
    {
        var (name, objectText) = Split(FrameExamples()[index]["text"]);
        // The heartbeat has an operation type of its own; other names travel as OperationJson with
        // the object text as body.
        Operation operation = name == "S2C_HeartBeat" ? new S2C_HeartBeat() : new OperationJson { OP = name, mbody = objectText };

        var shell = Packet.ToBytes(new PacketProcessor().ToPacket(operation, Packet.PacketId.Empty));

        // ToPacket is given no key, so the expected frame is built with the one derived from
        // BuildSeed.
        Assert.Equal(ReferenceClient.Encode(name, objectText, ReferenceClient.DeriveKey(BuildSeed)), shell);
    }

    /// <summary>
    /// Throws unless exactly one block has a seed.
    /// </summary>
    private static Dictionary<string, string> KeyExample() => Examples().Single(e => e.ContainsKey("seed"));

    private static List<Dictionary<string, string>> FrameExamples() => [.. Examples().Where(e => e.ContainsKey("text"))];

    private static List<Dictionary<string, string>> Examples() => [.. Document.Blocks(Protocol, "hex").Select(block => Fields(block.Code))];

    // A block is "name value" lines; a line that starts with blanks continues the value above it.
    private static Dictionary<string, string> Fields(string block)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var last = "";
        foreach (var line in block.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith(' '))
            {
                // "body 01 02" followed by an indented "03 04" gives "01 02 03 04". A block that
                // opens with an indented line throws, as there is no field to continue.
                fields[last] += " " + line.Trim();
                continue;
            }
            // A line needs a space after its name, or the slice below throws. A repeated name
            // replaces the earlier value.
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            last = line[..space];
            fields[last] = line[space..].Trim();
        }
        return fields;
    }

    /// <summary>
    /// Cuts a text of the form {"Name":object} at its first colon. In {"Hit":{"x":1}} the colon is
    /// at 6, so the name is characters 2 to 4, Hit, and the object is the rest without the last
    /// brace, {"x":1}. Blanks around the name would shift the cut.
    /// </summary>
    private static (string Name, string Object) Split(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        return (text[2..(colon - 1)], text[(colon + 1)..^1]);
    }

    /// <summary>
    /// Removes spaces only; an odd number of digits or any other character throws a
    /// FormatException.
    /// </summary>
    private static byte[] Hex(string spaced) => Convert.FromHexString(spaced.Replace(" ", "", StringComparison.Ordinal));
}
