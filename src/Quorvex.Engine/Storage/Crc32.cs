namespace Quorvex.Engine.Storage;

/// <summary>The two CRC-32 variants of the file formats we check: PNG's (reflected) and Ogg's (not reflected).</summary>
public static class Crc32
{
    private static readonly uint[] Reflected = Table(0xEDB88320u, reflected: true);
    private static readonly uint[] Direct = Table(0x04C11DB7u, reflected: false);

    /// <summary>The PNG/zlib CRC of the bytes.</summary>
    public static uint Png(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
            crc = Reflected[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>Ogg's page CRC: initial 0, no final inversion.</summary>
    public static uint Ogg(ReadOnlySpan<byte> data, uint crc = 0)
    {
        foreach (var b in data)
            crc = (crc << 8) ^ Direct[((crc >> 24) ^ b) & 0xFF];
        return crc;
    }

    private static uint[] Table(uint polynomial, bool reflected)
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            uint c;
            if (reflected)
            {
                c = n;
                for (var k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? polynomial ^ (c >> 1) : c >> 1;
            }
            else
            {
                c = n << 24;
                for (var k = 0; k < 8; k++)
                    c = (c & 0x80000000u) != 0 ? (c << 1) ^ polynomial : c << 1;
            }

            table[n] = c;
        }

        return table;
    }
}
