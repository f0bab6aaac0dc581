using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using ZANDREL.Remote;

namespace GameServer.Frames;

/// <summary>
/// The frame of an operation written straight from its object: the operation text {"name":object} in
/// UTF-8, enciphered behind its header; the bytes of the codec's packet turned into bytes, without the
/// object's JSON string, the operation text, the operation record or the packet in between: the text is
/// written behind room for the header and the frame is the one array allocated.
/// </summary>
internal static class OperationFrame
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? text;

    [ThreadStatic]
    private static Utf8JsonWriter? json;

    public static byte[] Write(string name, object body, JsonSerializerOptions options)
    {
        var writer = Begin(name, options);
        JsonSerializer.Serialize(writer, body, body.GetType(), options);
        return End(writer);
    }

    /// <summary>The frame of an operation whose object <paramref name="type"/> writes, a contract generated at build time.</summary>
    public static byte[] Write<T>(string name, T body, JsonTypeInfo<T> type)
    {
        var writer = Begin(name, type.Options);
        JsonSerializer.Serialize(writer, body, type);
        return End(writer);
    }

    // The operation text up to its object, in this thread's buffer; the writer writes the object behind it.
    private static Utf8JsonWriter Begin(string name, JsonSerializerOptions options)
    {
        var buffer = text ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented });
        writer.Reset(buffer);
        buffer.Write("{\""u8);
        Encoding.UTF8.GetBytes(name, buffer);
        buffer.Write("\":"u8);
        return writer;
    }

    private static byte[] End(Utf8JsonWriter writer)
    {
        writer.Flush();
        var buffer = text!;
        buffer.Write("}"u8);
        return Packet.ToBytes(Packet.PacketId.Empty, buffer.WrittenSpan);
    }
}
