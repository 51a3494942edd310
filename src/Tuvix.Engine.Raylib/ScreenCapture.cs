using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tuvix.Engine.Storage;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>PNG captures of the frame being drawn, written with .NET file I/O.</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Captures the back buffer (call before EndDrawing) and writes it as PNG; null on success, else the error.</summary>
    public static string? SavePng(string path)
    {
        // Pending 2D drawing is still in raylib's batch: flush it first.
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return "the screen could not be read";
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Rl.Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data == null || size <= 0) return "the image could not be encoded";
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Rl.Raylib.MemFree(data);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            SafeFile.WriteAllBytes(full, bytes);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Makes raylib refuse every file it would write by itself (its F12 screenshot into the working
    /// directory among them): our files go through .NET.
    /// </summary>
    public static void BlockRaylibFileWrites() => Rl.Raylib.SetSaveFileDataCallback(&RefuseSave);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static Rl.CBool RefuseSave(sbyte* fileName, void* data, int dataSize) => false;
}
