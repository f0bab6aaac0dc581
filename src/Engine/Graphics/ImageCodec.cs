/*
 * Converts between encoded images and Color32 arrays using the Stb libraries. Both directions
 * reinterpret memory instead of converting pixel by pixel, so they rely on Color32 being exactly
 * four bytes in the order red, green, blue, opacity.
 */
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Graphics;

/// <summary>Decodes PNG and JPEG images to pixels and encodes pixels as PNG; rows start at the top.</summary>
internal static class ImageCodec
{
    public static (int Width, int Height, Color32[] Pixels) Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            // Asking for four components makes the data four bytes per pixel even when the source
            // has no opacity, which the cast below needs.
            image = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The image could not be decoded.", e);
        }
        var pixels = MemoryMarshal.Cast<byte, Color32>(image.Data).ToArray();
        return (image.Width, image.Height, pixels);
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        // The writer takes a byte array, so the pixels are copied out of the span: 2 × 2 pixels
        // give 16 bytes.
        var bytes = MemoryMarshal.AsBytes(pixels).ToArray();
        using var output = new MemoryStream();
        new ImageWriter().WritePng(bytes, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
