using System.Runtime.InteropServices;

namespace Quorvex.Engine.Storage;

/// <summary>What a path names, told without opening it (opening a FIFO blocks until a writer comes).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device, a socket: something that is read or written as a stream, never replaced.</summary>
    Special,
}

/// <summary>Tells the kind of a path, following symbolic links.</summary>
public static class FileKinds
{
    // The runtime's own portable stat: its record starts with two 32-bit fields, flags then mode.
    private const int StatBufferBytes = 512;
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        try
        {
            var buffer = new byte[StatBufferBytes];
            if (Stat(NulTerminatedUtf8(path), buffer) != 0)
                return File.Exists(path) || Directory.Exists(path) ? FileKind.Special : FileKind.Missing;
            return (BitConverter.ToInt32(buffer, 4) & TypeMask) switch
            {
                TypeRegular => FileKind.Regular,
                TypeDirectory => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the runtime's stat only folders can be told apart; files are taken as regular.
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in the engine for one call.
    // The path goes as the NUL-terminated UTF-8 bytes the runtime's stat takes, so no string marshalling is involved.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", ExactSpelling = true)]
    private static extern int Stat(byte[] path, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054

    private static byte[] NulTerminatedUtf8(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }
}
