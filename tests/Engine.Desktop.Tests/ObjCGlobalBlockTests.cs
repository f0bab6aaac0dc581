/*
 * Writes a global block and reads the native memory back at fixed offsets, following its pointer
 * to the descriptor. The offsets assume 8-byte pointers.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests;

public sealed class ObjCGlobalBlockTests
{
    [Fact]
    public void A_global_block_is_laid_out_as_the_blocks_runtime_reads_one()
    {
        var block = ObjCGlobalBlock.Write(0x5678, 0x1234, "@16@?0@8"u8);

        // isa, flags, reserved, invoke, descriptor; the descriptor: reserved, size, type encoding.
        Assert.Equal(0x5678, Marshal.ReadIntPtr(block, 0));
        Assert.Equal(1 << 28 | 1 << 30, Marshal.ReadInt32(block, 8));
        Assert.Equal(0, Marshal.ReadInt32(block, 12));
        Assert.Equal(0x1234, Marshal.ReadIntPtr(block, 16));
        var descriptor = Marshal.ReadIntPtr(block, 24);
        Assert.Equal(0, Marshal.ReadIntPtr(descriptor, 0));
        // The size is that of the block itself: 8 + 4 + 4 + 8 + 8 = 32 bytes.
        Assert.Equal(32, Marshal.ReadIntPtr(descriptor, 8));
        Assert.Equal("@16@?0@8", Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(descriptor, 16)));
    }
}
