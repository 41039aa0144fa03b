using System.Text;

namespace Quorvex.Engine.Tests.Hardening;

/// <summary>Seeded damage to a file's bytes: the same seed gives the same cases on every run.</summary>
internal sealed class Mutator
{
    /// <summary>Tokens that break key/value and script files.</summary>
    public static readonly byte[][] LineTokens =
    [
        "\n"u8.ToArray(), "\r\n"u8.ToArray(), "="u8.ToArray(), "#"u8.ToArray(), " "u8.ToArray(), "\t"u8.ToArray(), "-"u8.ToArray(),
        "9999999999"u8.ToArray(), "2147483648"u8.ToArray(), "-2147483649"u8.ToArray(), [0], [0xEF, 0xBB, 0xBF], [0xC3], [0xFF, 0xFE],
        "\u00A0"u8.ToArray(), "\u2028"u8.ToArray(), "ł"u8.ToArray(),
    ];

    private readonly Random random;
    private readonly IReadOnlyList<byte[]> tokens;

    public Mutator(int seed, IReadOnlyList<byte[]>? tokens = null)
    {
        random = new Random(seed);
        this.tokens = tokens ?? LineTokens;
    }

    /// <summary>Tokens given as text, in UTF-8.</summary>
    public static byte[][] Utf8(params string[] texts) => texts.Select(t => Encoding.UTF8.GetBytes(t)).ToArray();

    public Random Random => random;

    /// <summary>One to four of: bit flips, a cut, random bytes, a token put in, a span doubled or dropped.</summary>
    public byte[] Mutate(byte[] seed)
    {
        var bytes = new List<byte>(seed);
        var steps = random.Next(1, 5);
        for (var s = 0; s < steps; s++)
        {
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    var noise = new byte[random.Next(1, 32)];
                    random.NextBytes(noise);
                    bytes.InsertRange(at, noise);
                    break;
                case 3:
                    bytes.InsertRange(at, tokens[random.Next(tokens.Count)]);
                    break;
                case 4:
                    var length = Math.Min(bytes.Count - at, random.Next(1, 64));
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                case 5:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 16)));
                    break;
                default:
                    if (bytes.Count > 0)
                        bytes[at] = (byte)random.Next(256);
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>A text mutated as UTF-8 bytes and read back the way a file reader would (bad bytes replaced).</summary>
    public string Mutate(string seed) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(seed)));
}
