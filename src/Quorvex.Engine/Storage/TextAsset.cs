using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Quorvex.Engine.Storage;

/// <summary>A designer text file, read whole.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }

    public override string ToString() => Name;

    /// <summary>
    /// A text file's bytes as text: UTF-8 (or UTF-16 with its byte order mark), without control characters
    /// other than tabs and line ends. Anything else is refused naming the file and line, so that a damaged or
    /// binary file is reported as itself rather than as letters no font has.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> data, string file)
    {
        string text;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || data.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            var encoding = data[0] == 0xFF ? new UnicodeEncoding(false, false, true) : new UnicodeEncoding(true, false, true);
            try
            {
                text = encoding.GetString(data[2..]);
            }
            catch (DecoderFallbackException)
            {
                throw new AssetFileException(file, "not a text file: its UTF-16 is broken; save it as UTF-8 text");
            }
        }
        else
        {
            if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                data = data[3..];
            var chars = new char[data.Length];
            if (Utf8.ToUtf16(data, chars, out var read, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
            {
                throw new AssetFileException(file, string.Create(
                    System.Globalization.CultureInfo.InvariantCulture,
                    $"not a text file: line {LineAt(data, read)} has bytes that are not UTF-8 (0x{data[read]:X2} at byte {read}); save it as UTF-8 text"));
            }

            text = new string(chars, 0, written);
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c) && c is not ('\t' or '\n' or '\r'))
            {
                throw new AssetFileException(file, string.Create(
                    System.Globalization.CultureInfo.InvariantCulture,
                    $"not a text file: line {1 + text.AsSpan(0, i).Count('\n')} holds the control character U+{(int)c:X4}"));
            }
        }

        return text;
    }

    private static int LineAt(ReadOnlySpan<byte> data, int offset) => 1 + data[..offset].Count((byte)'\n');
}
