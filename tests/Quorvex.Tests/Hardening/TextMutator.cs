using System.Text;

namespace Quorvex.Tests.Hardening;

/// <summary>Seeded damage to a text as a file holds it: the same seed gives the same cases on every run.</summary>
internal sealed class TextMutator
{
    private static readonly string[] Tokens = ["\n", "\r\n", "\r", ";", ";;", "/", "{", "}", "{0}", "{1", "{99}", "{0,2000000}", "\0", "\uFEFF", "ł", " ", "key;en;pl\n"];

    private readonly Random random;

    public TextMutator(int seed)
    {
        random = new Random(seed);
    }

    /// <summary>One to four of: bit flips, a cut, random bytes, a token put in, a span doubled or dropped; bad UTF-8 is replaced as a reader would.</summary>
    public string Mutate(string seed)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(seed));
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
                    var noise = new byte[random.Next(1, 16)];
                    random.NextBytes(noise);
                    bytes.InsertRange(at, noise);
                    break;
                case 3:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                    break;
                case 4:
                    bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, random.Next(1, 200))));
                    break;
                case 5:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 40)));
                    break;
                default:
                    if (bytes.Count > 0)
                        bytes[at] = (byte)random.Next(256);
                    break;
            }
        }

        return Encoding.UTF8.GetString(bytes.ToArray());
    }
}
