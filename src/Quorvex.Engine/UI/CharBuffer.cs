namespace Quorvex.Engine.UI;

/// <summary>A growable array of characters, reused so that changing text allocates only while it grows.</summary>
public sealed class CharBuffer
{
    private char[] chars;

    public CharBuffer(int capacity = 32)
    {
        chars = new char[Math.Max(capacity, 4)];
    }

    public int Length { get; private set; }

    /// <summary>The backing array; valid up to <see cref="Length"/> until the next change.</summary>
    public char[] Array => chars;

    public char this[int index] => chars[index];

    public ReadOnlySpan<char> Span => chars.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Append(char c)
    {
        if (Length == chars.Length)
            System.Array.Resize(ref chars, chars.Length * 2);
        chars[Length++] = c;
    }

    public void Set(ReadOnlySpan<char> text)
    {
        if (text.Length > chars.Length)
            chars = new char[Math.Max(text.Length, chars.Length * 2)];
        text.CopyTo(chars);
        Length = text.Length;
    }

    public override string ToString() => new(chars, 0, Length);
}
