using System.Runtime.InteropServices;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>rlgl functions whose binding in Raylib-cs does not match the native library it ships.</summary>
internal static partial class RlglNative
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DepthBufferBit = 0x100;

    /// <summary>
    /// Copies a rectangle from the framebuffer bound for reading to the one bound for drawing (nearest sampling).
    /// The binding declares it without parameters; the native function takes these.
    /// </summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
